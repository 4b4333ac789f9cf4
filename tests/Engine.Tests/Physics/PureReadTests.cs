using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>
/// Looking at the physics from outside a step (a camera framing the units, a bar sitting on top of one) must not
/// change what the next step does: the same crowd, moved by code the same way, ends exactly where it ends unwatched.
/// </summary>
public class PureReadTests
{
    /// <summary>Forty units walking into one another, turned and nudged by code every frame, as a battle's units are.</summary>
    static List<Vector3> Crowd(Action<IReadOnlyList<Rigidbody>> look)
    {
        using var host = new GameHost();
        Make.Ground();
        var units = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            var rb = Make.Unit("U" + i, new Vector3(i % 8 * 1.3f - 5f, 0f, i / 8 * 1.3f - 3f), i * 37f, i % 2 == 0 ? Layers.PLAYER : Layers.ENEMY);
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY;
            units.Add(rb);
        }
        for (var frame = 0; frame < 120; frame++)
        {
            for (var i = 0; i < units.Count; i++)
            {
                var t = units[i].Transform;
                var toCentre = -t.Position with { Y = 0f };
                if (toCentre.LengthSquared() > 1e-6f) t.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(toCentre.X, toCentre.Z), 0f, 0f);
                if (i % 3 == frame % 3) t.Position += Vector3.Normalize(toCentre + new Vector3(0.01f, 0f, 0f)) * 0.05f;
                units[i].Velocity = t.Forward * 2f;
            }
            // Looked at from the first step on: a look before the world was ever stepped builds it.
            if (frame > 0) look(units);
            host.Tick(1 / 60f);
        }
        return units.Select(u => u.Transform.Position).ToList();
    }

    [Fact]
    public void Reading_bounds_between_steps_leaves_the_crowd_where_it_would_be_unwatched()
    {
        var unwatched = Crowd(_ => { });
        // Read last to first, so the bodies are looked at in another order than the step visits them.
        var watched = Crowd(units =>
        {
            for (var i = units.Count - 1; i >= 0; i--) _ = units[i].GetComponent<Collider>()!.Bounds;
        });
        for (var i = 0; i < unwatched.Count; i++)
            Assert.True(unwatched[i] == watched[i], $"unit {i} ended at {watched[i]} when watched, {unwatched[i]} unwatched");
    }

    [Fact]
    public void Bounds_read_between_steps_follow_a_unit_moved_by_code()
    {
        using var host = new GameHost();
        Make.Ground();
        var rb = Make.Unit("U", Vector3.Zero);
        host.Tick(1 / 60f);
        rb.Transform.Position = new Vector3(10f, 0f, 4f);
        var b = rb.GetComponent<Collider>()!.Bounds;
        Assert.Equal(10f, b.Center.X, 0.01f);
        Assert.Equal(4f, b.Center.Z, 0.01f);
        Assert.Equal(1f, b.Center.Y, 0.01f);
    }
}
