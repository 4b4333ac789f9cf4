using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A pooled visual effect (dust of a placed unit, the burst of a merge) that hands itself back after a while.</summary>
public sealed class EffectCtrl : Component
{
    /// <summary>Seconds the effect lives.</summary>
    public float DestroyTime = 1f;

    /// <summary>Offset added to the spawn point (dust sits on the ground, a burst a little higher).</summary>
    public Vector3 PosGab;

    // Gathered once: a pooled effect keeps its parts, and starting one happens many times a second in a battle.
    IRestartable[]? _parts;
    float _endsAt;
    bool _running;

    /// <summary>Called by the pool after it placed the effect at its spawn point.</summary>
    public void Default()
    {
        Transform.Position += PosGab;
        Tag = Tags.Untagged;
        _parts ??= GetComponentsInChildren<IRestartable>(includeInactive: true);
        foreach (var p in _parts)
            if (p is not Component c || (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)) p.Restart();
        _endsAt = Time.time + DestroyTime;
        _running = true;
    }

    protected override void Update()
    {
        // Hidden and shown again by the pool, the effect waits for its next start.
        if (!_running || Time.time < _endsAt) return;
        _running = false;
        Tag = Tags.REMOVE;
    }

    protected override void OnDisable() => _running = false;
}

/// <summary>Something that plays from the start again when a pooled effect is reused (a particle burst, a tween).</summary>
public interface IRestartable
{
    void Restart();
}
