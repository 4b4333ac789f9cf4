using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>
/// Bodies allowed to sleep come to rest under gravity and stay found: by triggers they lie in or that pass over them,
/// by pushes that wake them. Bodies left at the default never sleep.
/// </summary>
public class SleepTests
{
    static Rigidbody Crate(string name, Vector3 at, float sleepThreshold)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.SleepThreshold = sleepThreshold;
        go.AddComponent<BoxCollider>();
        return rb;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    public void A_dropped_body_rests_on_the_ground_and_sleeps_only_when_allowed(float threshold, bool sleeps)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var rb = Crate("Crate", new Vector3(0f, 2f, 0f), threshold);
        host.Run(200, Make.Step);
        Assert.Equal(sleeps, rb.IsSleeping());
        // Resting on the ground either way, not sunk through it by the gravity added while it sleeps.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        var y = rb.Transform.Position.Y;
        host.Run(100, Make.Step);
        Assert.Equal(y, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_sleeping_body_is_woken_by_a_push_and_by_being_moved()
    {
        using var host = new GameHost();
        Make.Ground();
        var rb = Crate("Crate", new Vector3(0f, 0.5f, 0f), 0.3f);
        host.Run(150, Make.Step);
        Assert.True(rb.IsSleeping());

        rb.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        host.Run(10, Make.Step);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Transform.Position.X > 0.3f, $"pushed crate at x {rb.Transform.Position.X}");

        host.Run(200, Make.Step);
        Assert.True(rb.IsSleeping());
        rb.Transform.Position = new Vector3(0f, 3f, 5f);
        host.Run(50, Make.Step);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void Triggers_keep_a_sleeping_body_inside_and_a_moving_trigger_finds_one()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var area = new GameObject("Area");
        area.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        var areaLog = area.AddComponent<ContactLog>();
        var rb = Crate("Crate", new Vector3(0f, 1f, 0f), 0.3f);
        host.Run(200, Make.Step);
        Assert.True(rb.IsSleeping());
        // Entered once and never left, though the crate stopped being tested once it slept.
        Assert.Equal(["TriggerEnter:Crate"], areaLog.Edges);

        // A kinematic shot flying over the sleeping crate meets it, as it would an awake one.
        var shot = new GameObject("Shot");
        var srb = shot.AddComponent<Rigidbody>();
        srb.IsKinematic = true;
        var sphere = shot.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        var shotLog = shot.AddComponent<ContactLog>();
        shot.Transform.Position = new Vector3(-4f, 0.5f, 0f);
        for (var i = 0; i < 40; i++)
        {
            shot.Transform.Position += new Vector3(0.2f, 0f, 0f);
            host.Tick(Make.Step);
        }
        Assert.Equal(["TriggerEnter:Area", "TriggerEnter:Crate", "TriggerExit:Crate", "TriggerExit:Area"], shotLog.Edges.Where(l => !l.EndsWith("Ground")));
        Assert.True(rb.IsSleeping());
    }
}
