/*
 * Supplies the animation tests with a small animated object and a recorder for its clip events.
 * Anim.Single or a test builds the controller, Anim.Rig puts it on a new object, and the EventLog
 * beside the animator receives the events as time advances.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.Animation;

/// <summary>Receives the event names the tests use and writes down what arrived, when.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// Calls and Times grow together in Note, so one index names the same event in both.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<float> Times = new();

    void Note(string what)
    {
        Calls.Add(what);
        Times.Add(Time.time);
    }

    /// <summary>
    /// Events find these methods by name, so each name must match the string in the clip exactly,
    /// odd spellings included.
    /// </summary>
    void Hit() => Note("Hit");
    void Breath() => Note("Breath");
    void SingleAttack() => Note("SingleAttack");
    void SwingEnd() => Note("SwingEnd");
    void Enter() => Note("Enter");
    void Begin() => Note("Begin");
    void End() => Note("End");
    void Step(int foot) => Note("Step:" + foot);
    void BoxStartSound() => Note("BoxStartSound");
    void BoxMiddileSound() => Note("BoxMiddileSound");
    void BoxLastSound() => Note("BoxLastSound");

    public int Count(string call) => Calls.Count(c => c == call);
}

internal static class Anim
{
    /// <summary>An object with a model part "Body/Arm", an animator and an event log.</summary>
    public static (GameObject go, Animator animator, EventLog log) Rig(AnimatorController controller)
    {
        var go = new GameObject("Unit");
        // Tracks address parts by path from the animator's object, so renaming or moving these two
        // breaks "Body" and "Body/Arm" in the tests.
        var body = new GameObject("Body", go.Transform);
        new GameObject("Arm", body.Transform);
        var log = go.AddComponent<EventLog>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator, log);
    }

    /// <summary>One state playing <paramref name="clip"/>.</summary>
    public static AnimatorController Single(AnimationClip clip, float speed = 1f)
    {
        var c = new AnimatorController("Single");
        c.AddFloat("Mult", 1f);
        // The state has no way out, so a clip that doesn't loop stays here after its end.
        c.AddState("Only", clip, speed);
        return c;
    }
}
