/*
 * Steps a GameHost tick by tick and checks which enter, stay and exit lines ContactLog components
 * have collected around trigger colliders. Area builds the box that two of the tests share, while
 * the moving-trigger test makes its own small sphere. Each test creates the host first, then the
 * ground and units, and reads the logs only after ticking. The expected counts take one stay line
 * per tick once a unit is inside.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Triggers report what is inside them, including what was already inside when they came on.</summary>
public class TriggerTests
{
    public enum Carrier { None, Kinematic, Dynamic }
    public enum SwitchOn { EnableCollider, ShowObject }

    /// <summary>
    /// The box is 2 high and centred at height 1, so it spans heights 0 to 2 and reaches 2 to each
    /// side. A unit at (0.5, 0, 0.5) therefore stands well inside it. Carrier.None leaves the area
    /// with a collider and no Rigidbody.
    /// </summary>
    static GameObject Area(Carrier carrier)
    {
        var go = new GameObject("Area") { Layer = Layers.SKILL };
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        if (carrier != Carrier.None)
        {
            var rb = go.AddComponent<Rigidbody>();
            // With gravity on, a Dynamic carrier would sink away from the unit, because a trigger
            // is not held up by the ground.
            rb.UseGravity = false;
            rb.IsKinematic = carrier == Carrier.Kinematic;
        }
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        return go;
    }

    [Theory]
    [InlineData(Carrier.None, false, SwitchOn.EnableCollider)]
    [InlineData(Carrier.None, false, SwitchOn.ShowObject)]
    [InlineData(Carrier.None, true, SwitchOn.EnableCollider)]   // a turret unit is kinematic
    [InlineData(Carrier.None, true, SwitchOn.ShowObject)]
    [InlineData(Carrier.Kinematic, false, SwitchOn.EnableCollider)]
    [InlineData(Carrier.Kinematic, true, SwitchOn.ShowObject)]
    [InlineData(Carrier.Dynamic, false, SwitchOn.ShowObject)]
    public void TriggerReportsAUnitAlreadyInsideWhenSwitchedOn(Carrier carrier, bool kinematicUnit, SwitchOn how)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var unit = Make.Unit("Unit", new Vector3(0.5f, 0f, 0.5f));
        unit.IsKinematic = kinematicUnit;
        var unitLog = unit.GameObject.AddComponent<ContactLog>();
        var area = Area(carrier);
        var areaLog = area.AddComponent<ContactLog>();
        var box = area.GetComponent<BoxCollider>()!;
        // Switched off before the first tick, so the unit is already in place when the area first
        // comes on.
        if (how == SwitchOn.EnableCollider) box.Enabled = false;
        else area.SetActive(false);
        host.Run(10, Make.Step);
        Assert.DoesNotContain(areaLog.Lines, l => l.StartsWith("Trigger"));

        // The second round shows that switching on again reports the unit afresh, not just the
        // first time.
        for (var round = 0; round < 2; round++)
        {
            if (how == SwitchOn.EnableCollider) box.Enabled = true;
            else area.SetActive(true);
            host.Tick(Make.Step);
            // The whole log is compared, so the tick that reports the enter must not add a stay as
            // well. The five stays below then come from the five ticks that follow.
            Assert.Equal(["TriggerEnter:Unit"], areaLog.Lines);
            // Filtered because the unit also stands on the ground, so its log can hold collision
            // lines.
            Assert.Equal(["TriggerEnter:Area"], unitLog.Lines.Where(l => l.StartsWith("Trigger")));
            host.Run(5, Make.Step);
            Assert.Equal(5, areaLog.Count("TriggerStay:Unit"));

            // A skill area pulses: off, then on again, and everything inside enters anew.
            if (how == SwitchOn.EnableCollider) box.Enabled = false;
            else area.SetActive(false);
            host.Run(2, Make.Step);
            Assert.Equal("TriggerExit:Area", unitLog.Lines.Last(l => l.StartsWith("Trigger")));
            // The next round compares whole lists again, so lines left from this one would make it
            // fail.
            areaLog.Lines.Clear();
            unitLog.Lines.Clear();
        }
    }

    [Fact]
    public void MovingATriggerByItsTransformFindsWhatItPassesOver()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var units = Enumerable.Range(0, 3).Select(i => Make.Unit("U" + i, new Vector3(3f * i, 0f, 0f))).ToList();
        var bullet = new GameObject("Bullet");
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.Radius = 0.25f;
        sphere.IsTrigger = true;
        var log = bullet.AddComponent<ContactLog>();
        bullet.Transform.Position = new Vector3(-2f, 1f, 0f);
        // Sixty moves of 0.2 carry the sphere from x = -2 to x = 10, past the units at 0, 3 and 6.
        // One move is shorter than the sphere's 0.5 diameter, so it cannot jump over a unit
        // between two ticks.
        for (var i = 0; i < 60; i++)
        {
            bullet.Transform.Position += new Vector3(0.2f, 0f, 0f);
            host.Tick(Make.Step);
        }
        Assert.Equal(["TriggerEnter:U0", "TriggerExit:U0", "TriggerEnter:U1", "TriggerExit:U1", "TriggerEnter:U2", "TriggerExit:U2"], log.Edges);
        // The units started at x = 0, 3 and 6, which all leave 0 when divided by 3, so a remainder
        // shows that the trigger pushed one aside.
        Assert.All(units, u => Assert.Equal(0f, u.Transform.Position.X % 3f, 4));
    }

    [Fact]
    public void A_listener_added_to_an_object_already_in_a_trigger_hears_it_and_one_removed_hears_nothing()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        Make.Unit("Unit", new Vector3(0.5f, 0f, 0.5f));
        var area = Area(Carrier.None);
        // By the end of these ticks the unit's entry is past, so a listener added now can only
        // learn of it through stays.
        host.Run(5, Make.Step);

        var log = area.AddComponent<ContactLog>();
        host.Run(3, Make.Step);
        Assert.Equal(3, log.Count("TriggerStay:Unit"));

        // A destroyed listener goes at the end of its frame; from then on it hears nothing, while a new one does.
        EngineObject.Destroy(log);
        host.Run(1, Make.Step);
        // Counted after the frame that removes the listener, so the test holds whether or not the
        // old log still heard that frame's step.
        var heard = log.Count("TriggerStay:Unit");
        var later = area.AddComponent<ContactLog>();
        host.Run(2, Make.Step);
        Assert.Equal(2, later.Count("TriggerStay:Unit"));
        Assert.Equal(heard, log.Count("TriggerStay:Unit"));
    }
}
