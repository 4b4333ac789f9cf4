namespace Menagerie.Engine;

/// <summary>
/// A closed list of the animation events a game defines: for each event name, the component types that take it
/// and what they do. An animator with a table delivers its events through the table only, so a clip (and the data
/// it was built from) can never call any other method of a component.
/// </summary>
public sealed class AnimationEventTable
{
    readonly Dictionary<string, List<(Type Type, Action<Component, AnimationEvent> Handler)>> _routes = new(StringComparer.Ordinal);

    /// <summary>Components of type <typeparamref name="T"/> (or derived) take event <paramref name="name"/>.</summary>
    public AnimationEventTable On<T>(string name, Action<T> handler) where T : Component
        => On<T>(name, (c, _) => handler(c));

    /// <summary>As <see cref="On{T}(string, Action{T})"/>, with the event's values.</summary>
    public AnimationEventTable On<T>(string name, Action<T, AnimationEvent> handler) where T : Component
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation event needs a name.", nameof(name));
        if (!_routes.TryGetValue(name, out var list)) _routes[name] = list = new();
        list.Add((typeof(T), (c, e) => handler((T)c, e)));
        return this;
    }

    public bool Contains(string name) => _routes.ContainsKey(name);

    public IReadOnlyCollection<string> Names => _routes.Keys;

    /// <summary>Whether a component of <paramref name="type"/> takes the event.</summary>
    public bool Handles(Type type, string name)
        => _routes.TryGetValue(name, out var list) && list.Exists(r => r.Type.IsAssignableFrom(type));

    /// <summary>Hands the event to the component by every route that fits it; false when none does.</summary>
    internal bool Deliver(Component c, AnimationEvent e)
    {
        if (!_routes.TryGetValue(e.FunctionName, out var list)) return false;
        var got = false;
        foreach (var (type, handler) in list)
            if (type.IsInstanceOfType(c))
            {
                handler(c, e);
                got = true;
            }
        return got;
    }
}
