using System.Linq.Expressions;
using System.Reflection;

namespace Menagerie.Engine;

/// <summary>Receives every animation event of the object it sits on, whatever its name.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}

public sealed partial class GameObject
{
    /// <summary>
    /// Calls the instance method <paramref name="name"/> (public or not) on every component of this object
    /// that has one taking no parameter or one int, float or string parameter; <paramref name="arg"/> goes to a
    /// matching parameter, a parameterless method ignores it. Engine components do not receive messages; hidden objects get
    /// none. Returns how many components received it.
    /// </summary>
    public int SendMessage(string name, object? arg = null)
    {
        if (!ActiveInHierarchy || string.IsNullOrEmpty(name)) return 0;
        var count = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var entry = MessageTable.Find(c.GetType(), name);
            if (entry == null) continue;
            try { if (entry.Send(c, arg)) count++; }
            catch (Exception ex) { ReportReceiverFailure(c, name, ex); count++; }
        }
        return count;
    }

    /// <summary>
    /// Delivers an animation event: to each <see cref="IAnimationEventReceiver"/> here, then through
    /// <paramref name="table"/> when there is one (nothing else is called), else by name to every component with a
    /// method of that name (its parameter, if any, picks which of the event's values it gets).
    /// Returns how many components received it.
    /// </summary>
    public int DeliverAnimationEvent(AnimationEvent e, AnimationEventTable? table = null)
    {
        if (!ActiveInHierarchy) return 0;
        var count = 0;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var got = false;
            try
            {
                if (c is IAnimationEventReceiver r) { r.OnAnimationEvent(e); got = true; }
                if (table != null)
                {
                    if (table.Deliver(c, e)) got = true;
                }
                else if (MessageTable.Find(c.GetType(), e.FunctionName) is { } entry && entry.Deliver(c, e)) got = true;
            }
            catch (Exception ex) { ReportReceiverFailure(c, e.FunctionName, ex); got = true; }
            if (got) count++;
        }
        return count;
    }

    /// <summary>A failing receiver is reported like a failing hook, and the others still get the message.</summary>
    static void ReportReceiverFailure(Component c, string message, Exception ex)
    {
        Log.Error($"{c.GetType().Name} on '{(c.IsDestroyed ? "?" : c.GameObject.Name)}' failed in {message}: {ex}");
        if (GameHost.Current?.RethrowHookExceptions == true) throw new InvalidOperationException($"{c.GetType().Name}.{message} failed", ex);
    }
}

/// <summary>Receiving methods per component type and name, found once by reflection and called through compiled delegates.</summary>
internal static class MessageTable
{
    static readonly Dictionary<Type, Dictionary<string, Entry?>> Cache = new();
    static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    internal sealed class Entry
    {
        public Action<Component>? None;
        public Action<Component, int>? Int;
        public Action<Component, float>? Float;
        public Action<Component, string?>? String;
        public Action<Component, AnimationEvent>? Event;

        public bool Send(Component c, object? value)
        {
            switch (value)
            {
                case AnimationEvent e: return Deliver(c, e);
                case int i when Int != null: Int(c, i); return true;
                case int i when Float != null: Float(c, i); return true;
                case float f when Float != null: Float(c, f); return true;
                case double d when Float != null: Float(c, (float)d); return true;
                case string s when String != null: String(c, s); return true;
            }
            if (None != null) { None(c); return true; }
            return false;
        }

        public bool Deliver(Component c, AnimationEvent e)
        {
            if (Event != null) { Event(c, e); return true; }
            if (e.StringParameter != null && String != null) { String(c, e.StringParameter); return true; }
            if (e.FloatParameter != 0f && Float != null) { Float(c, e.FloatParameter); return true; }
            if (e.IntParameter != 0 && Int != null) { Int(c, e.IntParameter); return true; }
            if (None != null) { None(c); return true; }
            if (String != null) { String(c, e.StringParameter); return true; }
            if (Float != null) { Float(c, e.FloatParameter); return true; }
            if (Int != null) { Int(c, e.IntParameter); return true; }
            return false;
        }
    }

    public static Entry? Find(Type type, string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var byName)) Cache[type] = byName = new Dictionary<string, Entry?>();
            if (!byName.TryGetValue(name, out var entry)) byName[name] = entry = Build(type, name);
            return entry;
        }
    }

    static Entry? Build(Type type, string name)
    {
        Entry? entry = null;
        // Most derived first, so an override or a hiding method wins; engine types themselves never receive.
        for (var t = type; t != null && t.Assembly != EngineAssembly; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                var pt = ps.Length == 0 ? null : ps[0].ParameterType;
                entry ??= new Entry();
                if (pt == null) entry.None ??= Compile<Action<Component>>(m, null);
                else if (pt == typeof(int)) entry.Int ??= Compile<Action<Component, int>>(m, pt);
                else if (pt == typeof(float)) entry.Float ??= Compile<Action<Component, float>>(m, pt);
                else if (pt == typeof(string)) entry.String ??= Compile<Action<Component, string?>>(m, pt);
                else if (pt == typeof(AnimationEvent)) entry.Event ??= Compile<Action<Component, AnimationEvent>>(m, pt);
            }
        }
        if (entry != null && entry.None == null && entry.Int == null && entry.Float == null && entry.String == null && entry.Event == null) return null;
        return entry;
    }

    static TDelegate Compile<TDelegate>(MethodInfo m, Type? argType) where TDelegate : Delegate
    {
        var self = Expression.Parameter(typeof(Component), "c");
        var target = Expression.Convert(self, m.DeclaringType!);
        if (argType == null) return Expression.Lambda<TDelegate>(Expression.Call(target, m), self).Compile();
        var arg = Expression.Parameter(argType, "v");
        return Expression.Lambda<TDelegate>(Expression.Call(target, m, arg), self, arg).Compile();
    }
}
