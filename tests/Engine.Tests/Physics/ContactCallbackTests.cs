/*
 * Steps small physics scenes and checks the collision and trigger callbacks that game objects
 * receive. A ContactLog on an object turns each callback into a line such as
 * "CollisionEnter:Ground", the kind and then the partner's name; Lines holds them in order, and
 * Edges leaves out the stays. A test builds its scene after making the host, ticks it by
 * Make.Step, changes something such as a layer or a collider, ticks again and compares the log.
 * Many checks keep only the lines ending in one partner's name, because the units touch the ground
 * as well.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Collision and trigger callbacks: their order, what they carry, and the exits owed when a partner goes away.</summary>
public class ContactCallbackTests
{
    static GameObject Ball(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go;
    }

    [Fact]
    public void RestingContactReportsOneEnterAStayEveryStepAndOneExit()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        var ground = Make.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Ball("Ball", new Vector3(0f, 0.8f, 0f));
        var log = ball.AddComponent<ContactLog>();
        Vector3 enterNormal = default, enterRelative = default;
        var enterContacts = 0;
        // The values are copied out during the callback, and the asserts read them after the run.
        log.OnEnter = c => { enterNormal = c.Normal; enterRelative = c.RelativeVelocity; enterContacts = c.ContactCount; };

        var touching = 0;
        for (var i = 0; i < 100; i++)
        {
            host.Tick(Make.Step);
            // Counts the steps from the one that brought the enter. If that is step 13 of 100,
            // touching ends at 88 and 87 stays are due, since the step of the enter sends no stay.
            if (log.Count("CollisionEnter:Ground") == 1) touching++;
        }
        Assert.Equal(1, log.Count("CollisionEnter:Ground"));
        Assert.Equal(touching - 1, log.Count("CollisionStay:Ground"));
        Assert.Equal(1, groundLog.Count("CollisionEnter:Ball"));
        Assert.Equal(touching - 1, groundLog.Count("CollisionStay:Ball"));
        Assert.True(enterContacts >= 1);
        // Each side gets the normal that points towards itself, so the ball sees up and the ground
        // sees down. The relative velocity is the partner's minus its own: the still ground minus
        // a falling ball gives a positive Y.
        Assert.True(Vector3.Dot(enterNormal, Vector3.UnitY) > 0.99f, $"the ball's normal {enterNormal} points away from the ground");
        Assert.True(enterRelative.Y > 1f, $"the ground comes up at the falling ball: {enterRelative}");
        Assert.True(Vector3.Dot(groundLog.LastNormal, -Vector3.UnitY) > 0.99f, "the ground's normal points away from the ball");
        Assert.Same(ball, groundLog.LastOther);

        // Lifting the ball clear by its transform must end the contact just as moving apart would.
        // The exit carries no contact points, hence the zero count below.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Run(3, Make.Step);
        Assert.Equal(["CollisionEnter:Ground", "CollisionExit:Ground"], log.Edges);
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], groundLog.Edges);
        Assert.Equal(0, groundLog.LastContactCount);
    }

    /// <summary>
    /// A crowd's callbacks come in the order the partners were made, not the order the physics found them in: with
    /// hundreds of pairs a step (more than one byte of collider ids), the listener made before or after them all,
    /// touching them as a trigger or as a solid.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_crowds_callbacks_come_in_the_order_its_members_were_made(bool listenerFirst, bool trigger)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        ContactLog? log = null;
        GameObject Listener()
        {
            // A wide slab under the crowd; as a trigger it reaches up through them.
            var go = new GameObject("Slab");
            // The solid slab spans Y from -1 to 0, and the trigger from -1 to 2. Balls of radius
            // 0.5 centred at 0.45 reach down to -0.05, so they overlap either one from the first
            // step.
            go.Transform.Position = new Vector3(0f, trigger ? 0.5f : -0.5f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(100f, trigger ? 3f : 1f, 100f);
            box.IsTrigger = trigger;
            log = go.AddComponent<ContactLog>();
            return go;
        }
        if (listenerFirst) Listener();
        // More than 256, so ordering by the lowest byte of an id alone would show up as a wrong
        // order.
        const int n = 300;
        var names = new List<string>();
        for (var i = 0; i < n; i++)
        {
            // Made in one order, laid out in a scrambled one, so the physics meets them in neither.
            var slot = i * 137 % n;
            var go = new GameObject("M" + i);
            // Rows of 20 with 1.5 between centres keep the balls, one unit wide, from touching
            // each other. Slot 137 is column 17 of row 6, which puts it at X 10.5 and Z -3.
            go.Transform.Position = new Vector3(slot % 20 * 1.5f - 15f, 0.45f, slot / 20 * 1.5f - 12f);
            var rb = go.AddComponent<Rigidbody>();
            // A trigger does not hold the balls up, so in that case they are kinematic and without
            // gravity, and stay where they were put.
            rb.UseGravity = !trigger;
            rb.IsKinematic = trigger;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            names.Add(go.Name);
        }
        if (!listenerFirst) Listener();
        var kind = trigger ? "Trigger" : "Collision";
        for (var step = 0; step < 3; step++)
        {
            // Clearing before each tick leaves one step's callbacks: enters in the first step,
            // stays in the later ones. The filter takes both, and the comparison wants each member
            // once and in order of making.
            log!.Lines.Clear();
            host.Tick(Make.Step);
            var heard = log.Lines.Where(l => l.StartsWith(kind)).Select(l => l[(l.IndexOf(':') + 1)..]).ToList();
            Assert.Equal(names, heard);
        }
    }

    public enum Removal { DestroyObject, HideObject, SwitchColliderOff, DestroyCollider }

    [Theory]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.HideObject, false)]
    [InlineData(Removal.SwitchColliderOff, false)]
    [InlineData(Removal.DestroyCollider, false)]
    [InlineData(Removal.DestroyObject, true)]
    [InlineData(Removal.HideObject, true)]
    [InlineData(Removal.SwitchColliderOff, true)]
    [InlineData(Removal.DestroyCollider, true)]
    public void RemovingAPartnerSendsTheExitItsPartnerExpects(Removal how, bool trigger)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var a = Make.Unit("A", new Vector3(0f, 0f, 0f));
        var b = Make.Unit("B", new Vector3(0f, 0f, 0.9f), 180f);
        foreach (var c in new[] { a, b }) c.GetComponent<CapsuleCollider>()!.IsTrigger = trigger;
        var log = a.GameObject.AddComponent<ContactLog>();
        host.Run(3, Make.Step);
        var kind = trigger ? "Trigger" : "Collision";
        // Three steps give one enter; any stays are left out of Edges.
        Assert.Equal([$"{kind}Enter:B"], log.Edges.Where(l => l.EndsWith(":B")));

        switch (how)
        {
            case Removal.DestroyObject: b.GameObject.Destroy(); break;
            case Removal.HideObject: b.GameObject.SetActive(false); break;
            case Removal.SwitchColliderOff: b.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Removal.DestroyCollider: EngineObject.Destroy(b.GetComponent<CapsuleCollider>()); break;
        }
        host.Run(5, Make.Step);
        var withB = log.Lines.Where(l => l.EndsWith(":B")).ToList();
        // The exit must be the last line about B and the only one, so neither a stay nor a second
        // exit may follow in the five steps. It still has to carry B's name when B has been
        // destroyed.
        Assert.Equal($"{kind}Exit:B", withB.Last());
        Assert.Equal(1, withB.Count(l => l.Contains("Exit")));

        // Coming back inside counts as a new entry.
        if (how is Removal.HideObject or Removal.SwitchColliderOff)
        {
            if (how == Removal.HideObject) b.GameObject.SetActive(true);
            else b.GetComponent<CapsuleCollider>()!.Enabled = true;
            host.Run(2, Make.Step);
            Assert.Equal($"{kind}Enter:B", log.Lines.Where(l => l.EndsWith(":B")).SkipWhile(l => !l.Contains("Exit")).Skip(1).First());
        }
    }

    [Fact]
    public void SwitchingOffAPartnerInsideACallbackEndsThePairThere()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        var ground = Make.Ground();
        var ball = Ball("Ball", new Vector3(0f, 0.55f, 0f));
        var log = ground.AddComponent<ContactLog>();
        var ballLog = ball.AddComponent<ContactLog>();
        // Like a spent trap: the first touch switches the collider off.
        ballLog.OnEnter = _ => ball.GetComponent<SphereCollider>()!.Enabled = false;
        host.Run(20, Make.Step);
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], log.Lines);
    }

    public enum Separation { IgnoreMatrix, LayerChange }

    [Theory]
    [InlineData(Separation.IgnoreMatrix)]
    [InlineData(Separation.LayerChange)]
    public void IgnoredLayersEndTheirContactAndPassThrough(Separation how)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var player = Make.Unit("Player", new Vector3(0f, 0f, 0f));
        var enemy = Make.Unit("Enemy", new Vector3(0f, 0f, 1.5f), 180f, Layers.ENEMY);
        var log = player.GameObject.AddComponent<ContactLog>();
        // Ignoring this pair changes nothing yet, because the player is not on the FLY layer. It
        // takes effect when the player's layer changes further down.
        if (how == Separation.LayerChange) Physics.IgnoreLayerCollision(Layers.FLY, Layers.ENEMY);
        // The velocity is set again before each step, since pushing the enemy would otherwise slow
        // the player down.
        for (var i = 0; i < 40; i++) { player.Velocity = new Vector3(0f, 0f, 2f); host.Tick(Make.Step); }
        Assert.Contains("CollisionEnter:Enemy", log.Lines);
        Assert.True(enemy.Transform.Position.Z - player.Transform.Position.Z > 0.95f, "the enemy is pushed ahead, not walked through");

        if (how == Separation.IgnoreMatrix) Physics.IgnoreLayerCollision(Layers.PLAYER, Layers.ENEMY);
        else player.GameObject.Layer = Layers.FLY;
        // The layers are asked for in the opposite order to the one they were set in, so the table
        // has to answer the same both ways round.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.ENEMY, how == Separation.IgnoreMatrix ? Layers.PLAYER : Layers.FLY));
        log.Lines.Clear();
        // Holding the enemy still means the player can only get past by going through it. While
        // the two overlap, no stay and no new enter may be logged, only the one exit.
        for (var i = 0; i < 60; i++) { player.Velocity = new Vector3(0f, 0f, 2f); enemy.Velocity = Vector3.Zero; host.Tick(Make.Step); }
        Assert.Equal(["CollisionExit:Enemy"], log.Lines.Where(l => l.EndsWith(":Enemy")));
        Assert.True(player.Transform.Position.Z > enemy.Transform.Position.Z + 0.5f, $"the player walks through the enemy: {player.Transform.Position}");
    }

    [Fact]
    public void SolidAndTriggerSwitchAtRunTime()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var a = Make.Unit("A", new Vector3(0f, 0f, 0f));
        var b = Make.Unit("B", new Vector3(0f, 0f, 0.4f));
        var ca = a.GetComponent<CapsuleCollider>()!;
        var cb = b.GetComponent<CapsuleCollider>()!;
        ca.IsTrigger = cb.IsTrigger = true;
        var log = a.GameObject.AddComponent<ContactLog>();

        // On the board the units overlap without pushing.
        host.Run(10, Make.Step);
        // An overlap of triggers makes no push, so the gap of 0.4 must stay the same to four
        // decimals.
        Assert.Equal(0.4f, b.Transform.Position.Z - a.Transform.Position.Z, 4);
        Assert.Equal(["TriggerEnter:B"], log.Edges.Where(l => l.EndsWith(":B")));
        // Ten steps with one spent on the enter leave at most nine stays; eight allows for one
        // step of delay.
        Assert.True(log.Count("TriggerStay:B") >= 8);

        // Battle start: solid, so they push apart and touch.
        ca.IsTrigger = cb.IsTrigger = false;
        host.Run(30, Make.Step);
        Assert.True(b.Transform.Position.Z - a.Transform.Position.Z > 0.95f, "solid units push apart");
        // Turning solid ends the trigger pair with its own exit before the collision starts, so a
        // listener never has an enter left open.
        Assert.Equal(["TriggerEnter:B", "TriggerExit:B", "CollisionEnter:B"], log.Edges.Where(l => l.EndsWith(":B")));

        // Back to trigger while pressed together: the held contact goes at once and they pass through.
        cb.IsTrigger = true;
        for (var i = 0; i < 40; i++) { a.Velocity = new Vector3(0f, 0f, 2f); host.Tick(Make.Step); }
        Assert.True(a.Transform.Position.Z > b.Transform.Position.Z + 0.5f, "the unit walked through the trigger");
        // Only the first five are compared, because a has by now walked past b and may have left
        // the trigger again.
        Assert.Equal(["TriggerEnter:B", "TriggerExit:B", "CollisionEnter:B", "CollisionExit:B", "TriggerEnter:B"],
            log.Edges.Where(l => l.EndsWith(":B")).Take(5));
    }

    [Fact]
    public void AStaticWallTurnedTriggerLetsTheUnitPressingOnItThrough()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 2f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 2f, 0.5f);
        var unit = Make.Unit("Unit", Vector3.Zero);
        var log = unit.GameObject.AddComponent<ContactLog>();
        for (var i = 0; i < 50; i++) { unit.Velocity = new Vector3(0f, 0f, 2f); host.Tick(Make.Step); }
        // The wall's near face is at Z 2 - 0.25 = 1.75, and the unit stops with its centre about
        // half a unit short of it, near 1.25.
        Assert.InRange(unit.Transform.Position.Z, 1.2f, 1.3f);

        // The wall has no Rigidbody, so the change has to reach a static shape and release the
        // unit already pressed against it.
        box.IsTrigger = true;
        for (var i = 0; i < 50; i++) { unit.Velocity = new Vector3(0f, 0f, 2f); host.Tick(Make.Step); }
        Assert.True(unit.Transform.Position.Z > 3f, $"walked through: {unit.Transform.Position}");
        // The unit ends beyond Z 3, well clear of the far face at 2.25, so the trigger pair has
        // its exit too.
        Assert.Equal(["CollisionEnter:Wall", "CollisionExit:Wall", "TriggerEnter:Wall", "TriggerExit:Wall"], log.Edges.Where(l => l.EndsWith(":Wall")));
    }

    [Fact]
    public void ChildCollidersAreShapesOfTheParentBodyAndReportToBoth()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        Make.Ground();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var wheels = new List<ContactLog>();
        foreach (var x in new[] { -1f, 1f })
        {
            var w = new GameObject("Wheel", root.Transform);
            // The wheels hang half a unit below the cart's origin and have a radius of 0.5, so
            // their undersides are one unit below it. The cart starts at Y 2 and comes to rest at
            // Y 1.
            w.Transform.LocalPosition = new Vector3(x, -0.5f, 0f);
            w.AddComponent<SphereCollider>().Radius = 0.5f;
            wheels.Add(w.AddComponent<ContactLog>());
        }
        host.Run(100, Make.Step);

        // The cart has no collider of its own; both wheels find the body on their parent.
        Assert.Equal(2, rb.GetComponentsInChildren<Collider>().Count(c => c.AttachedRigidbody == rb));
        // One body: both wheels rest on the ground, the cart's origin half a unit above them, level.
        Assert.Equal(1f, root.Transform.Position.Y, 1);
        Assert.True(Make.Tilt(rb) < 1f);
        // Two equal spheres at X -1 and 1 and Y -0.5 balance at (0, -0.5). Z is set to zero on
        // both sides, so only X and Y are checked.
        Assert.Equal(Vector3.Zero, rb.CenterOfMass with { Z = 0f } - new Vector3(0f, -0.5f, 0f) with { Z = 0f }, new Vec3Tolerance(1e-4f));
        // Each wheel hears of its own touch only, while the body's object hears one enter for each
        // wheel, two in all.
        foreach (var w in wheels) Assert.Equal(1, w.Count("CollisionEnter:Ground"));
        Assert.Equal(2, rootLog.Count("CollisionEnter:Ground"));
        Assert.DoesNotContain(rootLog.Lines, l => l.EndsWith(":Wheel") || l.EndsWith(":Cart"));
    }
}

/// <summary>Compares vectors component-wise within a tolerance.</summary>
sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A difference exactly at the tolerance still counts as equal, and a NaN component makes the
    /// vectors unequal, because its comparison is false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Vectors that are equal within the tolerance must share a hash, and one made from the
    /// components would differ between near neighbours. A constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
