namespace Menagerie.Engine;

/// <summary>
/// Sits on a child model that carries the animator and passes its animation events on to the object above:
/// to <see cref="Target"/> when set, else to the nearest ancestor that has a receiver for the event. Events that
/// a subclass handles itself by a method of the same name are not passed on again.
/// </summary>
public class AnimationEventForwarder : Component, IAnimationEventReceiver
{
    HashSet<string>? _reported;

    /// <summary>Where events go; null searches upwards from the parent.</summary>
    public GameObject? Target { get; set; }

    public virtual void OnAnimationEvent(AnimationEvent e)
    {
        // Events go on the way the animator here delivers them: through its table, or by name.
        var table = GetComponent<Animator>()?.EventTable;
        if (table != null ? table.Handles(GetType(), e.FunctionName) : MessageTable.Find(GetType(), e.FunctionName) != null) return;
        if (Target is { } target)
        {
            if (target.DeliverAnimationEvent(e, table) == 0) Report(e);
            return;
        }
        for (var p = Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.DeliverAnimationEvent(e, table) > 0) return;
        Report(e);
    }

    void Report(AnimationEvent e)
    {
        _reported ??= new HashSet<string>();
        if (_reported.Add(e.FunctionName)) Log.Error($"Animation event '{e.FunctionName}' forwarded from '{GameObject.Name}' found no receiver.");
    }
}
