/*
 * Covers what happens when physics produces, or is at risk of producing, values that are not
 * finite numbers. The first test spoils a body on purpose and expects one round of rescue followed
 * by normal movement. The others use boxes locked upright: a crowd with tiny tilt errors must
 * never need a rescue, and a visible tilt must not be straightened away. Physics.NonFiniteRescues
 * is a running static count, so tests compare it with a value read beforehand.
 */
using Jitter2.LinearMath;
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>
/// A body the solver once fails on is put back at rest; after that it and what it touches must move again as told,
/// not fail again every step (units that kept their walking velocity but stood still for ever).
/// </summary>
public class NonFiniteRescueTests
{
    [Theory]
    // which motion of the body the failed step spoils: its spin or its velocity
    [InlineData(0)]
    [InlineData(1)]
    public void A_body_rescued_from_a_failed_step_and_its_neighbour_walk_on(int spoiled)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        var a = Make.Unit("A", Vector3.Zero);
        // The distance is about 0.85, less than two capsule radii, so B touches A and is drawn
        // into the failed step.
        var b = Make.Unit("B", new Vector3(0.8f, 0f, 0.3f));
        // One healthy step comes first, so the NaN goes into bodies already simulated and in
        // contact.
        host.Tick(Make.Step);
        var nan = new JVector(0f, float.NaN, 0f);
        if (spoiled == 0) a.Body!.AngularVelocity = nan;
        else a.Body!.Data.Velocity = nan;
        var before = Physics.NonFiniteRescues;
        host.Tick(Make.Step);
        // Only a rise is asked for, because one failed step may need more than one body rescued.
        // The new count is then the baseline that must not move again.
        Assert.True(Physics.NonFiniteRescues > before, "the spoiled body was not rescued");
        var rescued = Physics.NonFiniteRescues;
        var fromA = a.Transform.Position;
        var fromB = b.Transform.Position;
        for (var i = 0; i < 50; i++)
        {
            // They walk in opposite directions along Z, so each must cover its own 1.5; neither
            // can pass by being pushed by the other.
            a.Velocity = new Vector3(0f, 0f, 2f);
            b.Velocity = new Vector3(0f, 0f, -2f);
            host.Tick(Make.Step);
        }
        Assert.Equal(rescued, Physics.NonFiniteRescues);
        Assert.True(a.Transform.Position.Z - fromA.Z > 1.5f, $"A stood still at {a.Transform.Position}");
        Assert.True(fromB.Z - b.Transform.Position.Z > 1.5f, $"B stood still at {b.Transform.Position}");
        Assert.True(Make.Tilt(a) < 0.5f && Make.Tilt(b) < 0.5f);
    }

    static Rigidbody UprightBox(string name, Vector3 feet, Quaternion rotation, float size, float mass)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(feet, rotation);
        var rb = go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, size * 1.04f, size);
        // Half the height, size x 0.52, places the bottom of the box at the object's origin, so
        // the position given is that of the feet. A size of 1.87 gives a height of 1.94 and a
        // centre at 0.97.
        box.Center = new Vector3(0f, size * 0.52f, 0f);
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Make.Drags(rb, mass, mass);
        return rb;
    }

    [Fact]
    public void Upright_bodies_whose_poses_carry_rounding_noise_in_their_tilt_push_through_a_crowd_without_failing()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        // The fixed seed gives the same crowd on each run, so a failure can be repeated.
        var rnd = new Random(2);
        var masses = new[] { 0.2f, 4f, 100f };
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 16; i++)
        {
            var yaw = Vec.Euler(0f, (float)rnd.NextDouble() * 360f, 0f);
            // What look rotations and Euler angles leave behind: a tilt far below anything visible.
            var noisy = Quaternion.Normalize(new Quaternion(i % 2 == 0 ? 1e-19f : 4e-45f, yaw.Y, -3e-21f, yaw.W));
            var at = new Vector3((float)rnd.NextDouble() * 5f - 2.5f, i % 3 == 0 ? 0.1f : 0f, (float)rnd.NextDouble() * 5f - 2.5f);
            bodies.Add(UprightBox("b" + i, at, noisy, i % 2 == 0 ? 1.87f : 0.85f, masses[i % masses.Length]));
        }
        var before = Physics.NonFiniteRescues;
        var start = bodies.Select(b => b.Transform.Position).ToArray();
        for (var step = 0; step < 150; step++)
        {
            foreach (var rb in bodies)
            {
                var p = rb.Transform.Position;
                var to = new Vector3(-p.X, 0f, -p.Z);
                // Within 0.01 of the centre the direction is not renewed: normalising a zero
                // vector would itself give NaN and spoil the test.
                if (to.LengthSquared() > 1e-4f) rb.Velocity = Vector3.Normalize(to) * 3f;
            }
            host.Tick(Make.Step);
        }
        Assert.Equal(before, Physics.NonFiniteRescues);
        var moved = bodies.Where((b, i) => Vector3.Distance(b.Transform.Position, start[i]) > 0.3f).Count();
        // Bodies heading for the same centre jam there, so only half of them have to get further
        // than 0.3.
        Assert.True(moved >= bodies.Count / 2, $"only {moved} of {bodies.Count} moved");
        Assert.All(bodies, b => Assert.True(Make.Tilt(b) < 0.01f));
    }

    [Fact]
    public void A_real_tilt_on_a_body_locked_against_tilting_is_kept()
    {
        using var host = new GameHost();
        var leaning = Vec.Euler(10f, 30f, 0f);
        var rb = UprightBox("Leaning", Vector3.Zero, leaning, 1f, 1f);
        host.Run(20, Make.Step);
        // A quaternion and its negative are the same rotation, hence the absolute value. Losing
        // the 10 degree tilt would give about cos 5° = 0.996, well below the limit.
        Assert.True(MathF.Abs(Quaternion.Dot(leaning, rb.Transform.Rotation)) > 0.9999f, $"{rb.Transform.Rotation}");
    }
}
