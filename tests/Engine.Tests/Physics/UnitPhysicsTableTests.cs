/*
 * Plays a unit's body through walking, knock-back, recovery and death, using the mass, drag,
 * gravity and constraint values set for each state. Every test makes a GameHost and ground, builds
 * units with Make.Unit, then changes the Rigidbody and ticks with Make.Step. Walk supplies the
 * velocity that the loops write before each tick, and KnockBack applies the impulses for one hit.
 * Results are read from position, tilt, speed and the ContactLog. Values must be set before the
 * tick that is meant to use them.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>
/// The physics values a battle unit's body goes through (set-up, fighting states, dashing, knock-back, death), played
/// on capsule units with the engine's rigid bodies.
/// </summary>
public class UnitPhysicsTableTests
{
    /// <summary>
    /// Movement along X and Z and turning about Y stay free, so a unit can walk and face about but
    /// cannot rise, sink or lean.
    /// </summary>
    const RigidbodyConstraints Frozen = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>Walking: velocity = direction × step × speed × 40.</summary>
    static Vector3 Walk(Vector3 dir, float speed = 3f) => Vector3.Normalize(dir) * Make.Step * speed * 40f;

    [Theory]
    [InlineData(1f, 1f)]     // set-up and recovery
    [InlineData(100f, 100f)] // attacking (and ranged units aiming)
    [InlineData(4f, 4f)]     // any other state
    [InlineData(0.2f, 0.2f)] // a dasher dashing
    public void FrozenUnitWalkingByVelocityStaysAtHeightZeroAndUpright(float mass, float drag)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var walker = Make.Unit("Walker", new Vector3(0f, 0f, 0f));
        // It stands 4 ahead and 0.6 to the side and walks back towards the walker, so the two meet
        // off-centre.
        var other = Make.Unit("Other", new Vector3(0.6f, 0f, 4f), 180f, Layers.ENEMY);
        var log = walker.GameObject.AddComponent<ContactLog>();
        Make.Drags(walker, mass, drag);
        Make.Drags(other, 4f, 4f);

        // Walk into the other unit off-centre (a push with a sideways lever), and keep pushing.
        for (var i = 0; i < 150; i++)
        {
            // Written again before each tick, since drag and the contact change the velocity
            // during the step.
            walker.Velocity = Walk(new Vector3(0f, 0f, 1f));
            other.Velocity = Walk(new Vector3(0f, 0f, -1f));
            host.Tick(Make.Step);
            // Checked on every step, so a brief hop or lean that settles again later still fails.
            Assert.InRange(walker.Transform.Position.Y, -1e-4f, 1e-4f);
            Assert.InRange(other.Transform.Position.Y, -1e-4f, 1e-4f);
            Assert.True(Make.Tilt(walker) < 0.01f, $"walker leans {Make.Tilt(walker)}° at step {i}");
            Assert.True(Make.Tilt(other) < 0.01f, $"other leans {Make.Tilt(other)}° at step {i}");
        }
        // Proves that the two units really met; without a contact the height and tilt checks would
        // show little.
        Assert.Contains("CollisionEnter:Other", log.Lines);
        Assert.True(walker.Transform.Position.Z > 1f, "the walker got going");
    }

    public enum Size { Small, Medium, Big }

    /// <summary>The knock-back forces: upward impulse in world space, a push in the unit's own frame, for small and medium bodies a spin.</summary>
    static void KnockBack(Rigidbody rb, Size size, float power, Vector3 localDir, float up, float s, Vector3 spin)
    {
        // Mass and constraints are set before the impulses. An impulse changes speed by its size
        // divided by the mass, and frozen axes would swallow the upward push and the spin.
        rb.UseGravity = true;
        Make.Drags(rb, 1.2f, 0f);
        rb.Constraints = RigidbodyConstraints.None;
        rb.AddForce(Vector3.UnitY * up, ForceMode.Impulse);
        if (size == Size.Big)
        {
            // Big bodies ignore s and leave before the spin part, so their spin limit is not
            // touched. With power 2.2 the push is 3.5 × 2.2 = 7.7, which at mass 1.2 gives about
            // 6.4 of speed.
            rb.AddRelativeForce(localDir * 3.5f * power, ForceMode.Impulse);
            return;
        }
        var k = size == Size.Small ? 2.4f : 1.2f;
        // For a small body with power 1 and s = 4.35 the push is 2.4 × 4.35 = 10.44, or about 8.7
        // of speed at mass 1.2. localDir is not normalised, so a diagonal such as (1, 0, 1) pushes
        // about 1.41 times as hard.
        rb.AddRelativeForce(localDir * k * s * power, ForceMode.Impulse);
        // The caller holds the highest spin it sees to this same limit, so the two numbers must
        // change together.
        rb.MaxAngularVelocity = 10f;
        rb.AddRelativeTorque(spin, ForceMode.Impulse);
    }

    [Theory]
    [InlineData(Size.Small, 1.0f, 0f, 0f, -1f, 1.55f, 1f, -1f)]  // Normal, BackUp
    [InlineData(Size.Medium, 1.6f, 1f, 0f, 1f, 1.8f, -1f, -1f)]  // Hard, Circle
    [InlineData(Size.Small, 2.2f, -1f, 0f, 1f, 1.3f, 1f, 1f)]    // SuperHard, Circle
    [InlineData(Size.Big, 2.2f, 0f, 0f, -1f, 2.75f, 0f, 0f)]     // SuperHard, BackUp, no spin
    public void KnockedBackUnitFliesLandsAndRecovers(Size size, float power, float dx, float dy, float dz, float up, float spinX, float spinZ)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var unit = Make.Unit("Unit", new Vector3(0f, 0f, 0f), yaw: 180f, Layers.ENEMY);
        var log = unit.GameObject.AddComponent<ContactLog>();
        // Lets the unit settle on the ground first. Clearing the log afterwards makes leaving the
        // ground the first edge the knock-back can produce.
        host.Run(5, Make.Step);
        Assert.Contains("CollisionEnter:Ground", log.Lines);
        log.Lines.Clear();

        var localDir = new Vector3(dx, dy, dz);
        // Worked out before the knock-back, because the spin changes the rotation. With a yaw of
        // 180°, the local push (0, 0, -1) points along world (0, 0, 1).
        var worldDir = Vector3.Normalize(Vector3.Transform(localDir, unit.Rotation));
        KnockBack(unit, size, power, localDir, up, 4.35f, new Vector3(spinX, 0f, spinZ));
        if (size != Size.Big) Assert.True(unit.AngularVelocity.Length() > 0.5f, "the spin impulse turned the unit");

        // Recovery: the clock runs while low and resets the unit after 1.5 s (1.0 s for big bodies) low.
        var delay = 0f;
        var steps = 0;
        var maxSpin = 0f;
        var start = unit.Transform.Position;
        while (delay < (size == Size.Big ? 1.0f : 1.5f))
        {
            host.Tick(Make.Step);
            maxSpin = MathF.Max(maxSpin, unit.AngularVelocity.Length());
            // Rising above 3.5 puts the clock back to zero, so the time counted is one unbroken
            // stretch at or below that height.
            delay = unit.Transform.Position.Y > 3.5f ? 0f : delay + Make.Step;
            // Ends the loop for a unit that stays above 3.5, where the clock would never reach the
            // delay.
            Assert.True(++steps < 1000, "never came down");
        }
        var edges = log.Edges;
        Assert.Equal("CollisionExit:Ground", edges.First());
        Assert.Contains("CollisionEnter:Ground", edges);
        Assert.True(maxSpin <= 10.001f, $"spin {maxSpin} went past the limit of 10");
        var moved = unit.Transform.Position - start;
        // Height is dropped so that only the level part of the path is compared with the push.
        moved.Y = 0f;
        Assert.True(moved.Length() > 0.5f, "the push moved the unit");
        // A dot product above 0.8 allows about 37° between the path and the push, which leaves
        // room for bounces and rolling.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), worldDir) > 0.8f, $"pushed along {moved}, not along the unit's own {worldDir}");

        // The unit may be lying at any angle by now. The walk below passes only if SetUp has put
        // it back upright at height zero as well as freezing it again.
        Make.SetUp(unit);
        Assert.Equal(Frozen, unit.Constraints);
        for (var i = 0; i < 100; i++)
        {
            unit.Velocity = Walk(new Vector3(1f, 0f, 0f));
            host.Tick(Make.Step);
            Assert.InRange(unit.Transform.Position.Y, -1e-4f, 1e-4f);
            Assert.True(Make.Tilt(unit) < 0.01f, $"leans {Make.Tilt(unit)}° after recovery");
        }
    }

    public enum Death { Walking, WalkingSuper, KnockedHigh, KnockedLow }

    [Theory]
    [InlineData(Death.Walking)]
    [InlineData(Death.WalkingSuper)]
    [InlineData(Death.KnockedHigh)]
    [InlineData(Death.KnockedLow)]
    public void DyingUnitToppleUnlessSuperAndFallsWhenKnocked(Death how)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var unit = Make.Unit("Unit", Vector3.Zero);
        var knocked = how is Death.KnockedHigh or Death.KnockedLow;
        if (knocked)
        {
            // In the air after a knock-back: gravity on, mass 1.2, no drag, nothing frozen.
            unit.Transform.Position = new Vector3(0f, how == Death.KnockedHigh ? 5f : 2.5f, 0f);
            unit.UseGravity = true;
            Make.Drags(unit, 1.2f, 0f);
            unit.Constraints = RigidbodyConstraints.None;
        }
        else
        {
            // Fifty ticks of walking mean that death finds the unit in motion, not at rest.
            for (var i = 0; i < 50; i++) { unit.Velocity = Walk(Vector3.UnitZ); host.Tick(Make.Step); }
        }

        // Death physics: above 3 nothing changes; a Super body keeps what it has; otherwise it may topple.
        var y = unit.Transform.Position.Y;
        // KnockedHigh starts at 5 and skips this block, so it falls with its airborne values.
        // KnockedLow starts at 2.5 and enters it. WalkingSuper is low enough but is left out by
        // name, and so stays frozen.
        if (y <= 3f && how != Death.WalkingSuper)
        {
            unit.UseGravity = true;
            if (how == Death.KnockedLow) Make.Drags(unit, 1f, 1f);
            else Make.Drags(unit, 1.2f, 0.1f);
            unit.Constraints = RigidbodyConstraints.None;
            // Keeps only the heading. The unit starts upright, so a tilt of more than 60° at the
            // end must have come from the ticks that follow.
            unit.Transform.Rotation = Vec.Euler(0f, unit.Transform.EulerAngles.Y, 0f);
        }
        host.Run(150, Make.Step);

        switch (how)
        {
            case Death.Walking:
                Assert.True(Make.Tilt(unit) > 60f, $"the dead unit still stands ({Make.Tilt(unit)}°)");
                break;
            case Death.WalkingSuper:
                Assert.True(Make.Tilt(unit) < 0.01f, "a Super body does not topple");
                Assert.InRange(unit.Transform.Position.Y, -1e-4f, 1e-4f);
                break;
            default:
                // Both knocked cases end here. The centre of mass is used because it tells how
                // high the body lies whichever way it has turned, and the small vertical speed
                // shows that it has stopped falling.
                Assert.InRange(unit.WorldCenterOfMass.Y, 0.3f, 1.05f);
                Assert.InRange(unit.Velocity.Y, -0.1f, 0.1f);
                break;
        }
    }
}
