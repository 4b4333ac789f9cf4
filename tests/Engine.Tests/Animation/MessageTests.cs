/*
 * Checks how a method name reaches component methods, by SendMessage, by animation events, through
 * an AnimationEventForwarder and through an AnimationEventTable. The receiver components record
 * each call in a list or counter, and the tests compare that record with the exact calls expected,
 * so a missing or doubled call fails. The forwarder tests share RangedUnit, which plays a clip on
 * a child model while the receiver sits on the root. Log is static, so tests that read its lines
 * clear it first.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Animation;

public class MessageTests
{
    public abstract class BaseReceiver : Component
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Private to the base class, so a lookup on Receiver finds it only by searching the base
        /// types as well.
        /// </summary>
        void Hidden() => Got.Add("base Hidden");
        protected virtual void Shared() => Got.Add("base Shared");
    }

    public sealed class Receiver : BaseReceiver
    {
        void Plain() => Got.Add("Plain");
        /// <summary>
        /// The two overloads record different prefixes, so the text shows which one was picked.
        /// </summary>
        void Number(int n) => Got.Add("int " + n);
        void Number(float f) => Got.Add("float " + f);
        void Words(string s) => Got.Add("string " + s);
        public int Answer() { Got.Add("Answer"); return 42; }
        protected override void Shared() => Got.Add("derived Shared");
        void Whole(AnimationEvent e) => Got.Add($"event {e.FunctionName} {e.IntParameter}");
        void Throws() => throw new InvalidOperationException("boom");
    }

    public sealed class Other : Component
    {
        public int Plains;
        /// <summary>
        /// Adds 1 here and 100 in Throws, so the total tells which message arrived.
        /// </summary>
        void Plain() => Plains++;
        void Throws() => Plains += 100;
    }

    /// <summary>
    /// A row gives the method, the value sent and the one entry expected. Plain with 7 shows that a
    /// method without parameters is still called when a value comes along, and Shared that an
    /// override runs once, in its derived form.
    /// </summary>
    [Theory]
    [InlineData("Plain", null, "Plain")]
    [InlineData("Plain", 7, "Plain")]
    [InlineData("Number", 3, "int 3")]
    [InlineData("Number", 2.5f, "float 2.5")]
    [InlineData("Words", "hi", "string hi")]
    [InlineData("Answer", null, "Answer")]
    [InlineData("Hidden", null, "base Hidden")]
    [InlineData("Shared", null, "derived Shared")]
    public void SendMessage_finds_methods_of_any_visibility_and_picks_the_overload_for_the_value(string method, object? value, string expected)
    {
        using var host = new GameHost();
        var go = new GameObject("Unit");
        var r = go.AddComponent<Receiver>();

        Assert.Equal(1, go.SendMessage(method, value));

        Assert.Equal([expected], r.Got);
    }

    [Fact]
    public void SendMessage_reaches_every_component_and_counts_them_but_skips_engine_components_and_hidden_objects()
    {
        using var host = new GameHost();
        var go = new GameObject("Unit");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();
        // Must not answer the Play message below, which therefore counts 0 receivers.
        go.AddComponent<ParticleSystem>();

        Assert.Equal(2, go.SendMessage("Plain"));
        Assert.Equal(0, go.SendMessage("Play"));
        Assert.Equal(0, go.SendMessage("Missing"));
        // Hiding comes after the first Plain, so the records below must still hold just that one
        // call.
        go.SetActive(false);
        Assert.Equal(0, go.SendMessage("Plain"));

        Assert.Equal(["Plain"], r.Got);
        Assert.Equal(1, o.Plains);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_get_the_message()
    {
        using var host = new GameHost();
        Log.ToConsole = false;
        Log.Clear();
        var go = new GameObject("Unit");
        // Receiver is added before Other, so the exception comes from the earlier component and
        // must not stop the delivery to the later one.
        go.AddComponent<Receiver>();
        var o = go.AddComponent<Other>();

        go.SendMessage("Throws");

        Assert.Equal(100, o.Plains);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("boom"));
    }

    /// <summary>
    /// The event carries an int, a float and a string together. For the overloaded Number the
    /// nonzero one decides: 4 and 0 give the int version, 0 and 1.5 the float version. Whole takes
    /// the event itself.
    /// </summary>
    [Theory]
    [InlineData("Number", 4, 0f, null, "int 4")]
    [InlineData("Number", 0, 1.5f, null, "float 1.5")]
    [InlineData("Words", 0, 0f, "go", "string go")]
    [InlineData("Whole", 9, 0f, null, "event Whole 9")]
    [InlineData("Plain", 9, 0f, null, "Plain")]
    public void Animation_events_give_a_method_the_parameter_its_signature_asks_for(string fn, int i, float f, string? s, string expected)
    {
        using var host = new GameHost();
        var go = new GameObject("Unit");
        var r = go.AddComponent<Receiver>();

        go.DeliverAnimationEvent(new AnimationEvent(0f, fn, i, f, s));

        Assert.Equal([expected], r.Got);
    }

    /// <summary>The ranged behaviour on the unit root.</summary>
    public sealed class Shooter : Component
    {
        public readonly List<string> Got = new();
        void RangerAttackStart() => Got.Add("RangerAttackStart");
        void RangeAttack() => Got.Add("RangeAttack");
        /// <summary>
        /// Public because ReadyConnector calls it directly; the two methods above are reached by
        /// name only.
        /// </summary>
        public void RangerAttackReady() => Got.Add("RangerAttackReady");
    }

    /// <summary>A connector that handles one event itself and lets the forwarder pass on the rest.</summary>
    public sealed class ReadyConnector : AnimationEventForwarder
    {
        /// <summary>
        /// Stays null until Awake finds the Shooter on an ancestor, so the connector has to sit
        /// below one before it handles an event.
        /// </summary>
        Shooter? _shooter;
        protected internal override void Awake() => _shooter = GetComponentInParent<Shooter>();
        void RangerAttackReady() => _shooter!.RangerAttackReady();
    }

    /// <summary>
    /// Builds Rifleman, Holder and Model as a chain, with the Shooter on the root and the forwarder
    /// and animator on the model. Holder has no receiver, so a forwarder has to look past it. The
    /// Shooter is in place before the forwarder is added, which lets a connector's Awake find it.
    /// </summary>
    static (Shooter shooter, Animator animator, GameObject model) RangedUnit<TForwarder>() where TForwarder : AnimationEventForwarder, new()
    {
        var unit = new GameObject("Rifleman");
        var shooter = unit.AddComponent<Shooter>();
        var holder = new GameObject("Holder", unit.Transform);
        var model = new GameObject("Model", holder.Transform);
        model.AddComponent<TForwarder>();
        var fire = new AnimationClip("Fire", 0.5f)
            .Event(0.05f, "RangerAttackStart").Event(0.2f, "RangeAttack").Event(0.45f, "RangerAttackReady");
        var animator = model.AddComponent<Animator>();
        animator.Controller = Anim.Single(fire);
        return (shooter, animator, model);
    }

    [Fact]
    public void A_forwarder_on_the_model_passes_the_firing_events_to_the_nearest_ancestor_that_takes_them()
    {
        using var host = new GameHost();
        var (shooter, _, _) = RangedUnit<AnimationEventForwarder>();

        // 40 frames are about 0.67 s, past the last event at 0.45. The clip must not loop, or
        // RangerAttackStart would come again at 0.55.
        host.Run(40);

        Assert.Equal(["RangerAttackStart", "RangeAttack", "RangerAttackReady"], shooter.Got);
    }

    /// <summary>
    /// The connector's own method already calls the Shooter, so forwarding the same event would
    /// record RangerAttackReady twice.
    /// </summary>
    [Fact]
    public void A_forwarder_subclass_that_handles_an_event_by_name_does_not_pass_it_on_twice()
    {
        using var host = new GameHost();
        var (shooter, _, _) = RangedUnit<ReadyConnector>();

        host.Run(40);

        Assert.Equal(["RangerAttackStart", "RangeAttack", "RangerAttackReady"], shooter.Got);
    }

    [Fact]
    public void A_forwarder_with_a_target_sends_there_only()
    {
        using var host = new GameHost();
        var (shooter, _, model) = RangedUnit<AnimationEventForwarder>();
        var elsewhere = new GameObject("Elsewhere").AddComponent<Shooter>();
        // Elsewhere is a separate root, not an ancestor of the model, so only the explicit target
        // can lead the events there.
        model.GetComponent<AnimationEventForwarder>()!.Target = elsewhere.GameObject;

        host.Run(40);

        Assert.Empty(shooter.Got);
        Assert.Equal(3, elsewhere.Got.Count);
    }
    [Fact]
    public void An_animator_with_an_event_table_calls_only_what_the_table_routes()
    {
        using var host = new GameHost();
        Log.Clear();
        var unit = new GameObject("Unit");
        var receiver = unit.AddComponent<Receiver>();
        // Routes Blow to a handler for Receiver, which has no method of that name, so the entries
        // can come only from the table.
        var table = new AnimationEventTable().On<Receiver>("Blow", (r, e) => r.Got.Add($"Blow {e.IntParameter}"));
        // "Plain" is a method of the receiver, but no event of the table: a clip naming it calls nothing.
        var clip = new AnimationClip("Swing", 0.5f)
            .Event(0.1f, "Blow", 3).Event(0.2f, "Plain").Event(0.3f, "Blow");
        var animator = unit.AddComponent<Animator>();
        animator.EventTable = table;
        animator.Controller = Anim.Single(clip);

        host.Run(40);

        // The second Blow is given no int and arrives with 0. It also shows that the unrouted
        // Plain between them is logged without stopping later events.
        Assert.Equal(["Blow 3", "Blow 0"], receiver.Got);
        Assert.Contains(Log.Lines, l => l.Level == Log.Level.Error && l.Text.Contains("'Plain'") && l.Text.Contains("not one of the events the game defines"));
        // Routes are tied to a component type as well as a name, so Other does not handle Blow.
        Assert.True(table.Handles(typeof(Receiver), "Blow"));
        Assert.False(table.Handles(typeof(Other), "Blow"));
    }
}
