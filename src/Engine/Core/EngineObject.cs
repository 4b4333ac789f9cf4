namespace Menagerie.Engine;

/// <summary>
/// Base of objects and components. A destroyed object compares equal to null, as game programmers expect from the
/// common component engines: a reference kept to a dead unit reads as "gone" without extra checks.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject go: go.Destroy(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>Destroys an object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? target, float delaySeconds)
    {
        if (target is null) return;
        if (delaySeconds <= 0f) { target.Destroy(); return; }
        GameHost.Require().ScheduleDestroy(target, Time.time + delaySeconds);
    }

    public static void DontDestroyOnLoad(GameObject target) => target.MarkDontDestroyOnLoad();
}
