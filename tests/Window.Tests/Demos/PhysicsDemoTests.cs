/*
 * Plays the physics demo scene without a window for twelve simulated seconds, then judges it.
 * Things that pass quickly, such as flight, trails and dust, are recorded on every frame, because
 * the end state no longer shows them. Landing, standing and resting are checked once, after the
 * last frame.
 */
using Menagerie.App.Demos;
using Menagerie.Engine;

namespace Menagerie.Tests.Demos;

/// <summary>The physics showcase does what it promises: towers settle, units fly, land, get up, and kick up dust.</summary>
public class PhysicsDemoTests
{
    [Fact]
    public void Boxes_settle_and_units_are_knocked_up_and_recover_with_dust_and_trails()
    {
        using var host = new GameHost(540, 960);
        PhysicsDemo.Register(host.Scenes);
        host.Scenes.LoadScene(PhysicsDemo.SceneName);

        var units = new List<DemoUnit>();
        var sawFlying = false;
        var sawTrail = false;
        var maxDust = 0;
        // 60 * 12 is 720 ticks of 1/60 s; the steps are fixed, so machine speed does not change
        // the simulated time.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Tick(1f / 60f);
            // The units are collected once, after the first tick has run the loaded scene.
            if (frame == 0) units.AddRange(GameObject.FindObjectsOfType<DemoUnit>());
            foreach (var u in units)
            {
                // The height test leaves out a unit that is marked as flying but has barely left
                // the ground.
                if (u.Flying && u.Transform.Position.Y > 0.5f) sawFlying = true;
                var trail = u.GetComponent<TrailRenderer>()!;
                if (trail.PointCount > 2) sawTrail = true;
                var dust = u.Transform.Find("Dust")!.GameObject.GetComponent<ParticleSystem>()!;
                maxDust = Math.Max(maxDust, dust.ParticleCount);
            }
        }

        Assert.Equal(12, units.Count);
        Assert.True(sawFlying, "some unit is knocked into the air");
        Assert.True(sawTrail, "a flying unit leaves a trail");
        Assert.True(maxDust > 0, "take-off and landing kick up dust");
        Assert.Contains(units, u => u.Recoveries > 0);
        // A unit still in the air on the last frame is left out, since it cannot be standing yet.
        foreach (var u in units.Where(u => !u.Flying))
        {
            // Back on their feet: on the ground and upright.
            Assert.Equal(0f, u.Transform.Position.Y, 2);
            // A dot product of 0.99 allows a lean of about 8 degrees.
            Assert.True(Vector3.Dot(u.Transform.Up, Vector3.UnitY) > 0.99f, $"{u.GameObject.Name} stands upright");
        }

        // The towers came down onto the ground and rest there, none fell through it.
        var boxes = GameObject.FindObjectsOfType<Rigidbody>().Where(b => b.GameObject.Name.StartsWith("Box", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, boxes.Count);
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.5f, 8f));
        Assert.All(boxes, b => Assert.True(b.Velocity.Length() < 0.5f, $"{b.GameObject.Name} at rest"));
    }
}
