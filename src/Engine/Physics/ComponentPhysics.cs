namespace Menagerie.Engine;

public abstract partial class Component
{
    /// <summary>Which contact hooks this component's type overrides (bits of <see cref="PhysicsHooks"/>); -1 until looked up.</summary>
    internal int PhysicsHookBits = -1;

    /// <summary>The first physics step in which a collider of this object touches another solid collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later physics step while the two keep touching.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The step after they stopped touching, or after the other (or this) collider went away.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A collider started to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Every later physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }
}

/// <summary>Finds, once per component type, which contact hooks it overrides, so contacts cost nothing where nobody listens.</summary>
internal static class PhysicsHooks
{
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;

    static readonly Dictionary<Type, int> Cache = new();

    public static int For(Component c)
    {
        if (c.PhysicsHookBits >= 0) return c.PhysicsHookBits;
        var t = c.GetType();
        int bits;
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out bits))
            {
                bits = (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? CollisionEnter : 0)
                     | (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision)) ? CollisionStay : 0)
                     | (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision)) ? CollisionExit : 0)
                     | (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? TriggerEnter : 0)
                     | (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? TriggerStay : 0)
                     | (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)) ? TriggerExit : 0);
                Cache[t] = bits;
            }
        }
        c.PhysicsHookBits = bits;
        return bits;
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, [arg]);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
