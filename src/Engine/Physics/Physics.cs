namespace Menagerie.Engine;

/// <summary>
/// Scene queries and global settings of the physics: gravity, the layer collision matrix, ray casts and the
/// oriented-box overlap query. Queries see every loaded scene and return colliders in a stable order (creation order).
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public static Vector3 Gravity
    {
        get => PhysicsSystem.Get().Gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException("Gravity must be finite.", nameof(value));
            PhysicsSystem.Get().Gravity = value;
        }
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsSystem.Get().QueriesHitTriggers;
        set => PhysicsSystem.Get().QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders on two layers pass through each other (and stop reporting each other), or collide again,
    /// in the running host's physics. A game's fixed rules go in <see cref="SetDefaultLayerCollision"/> instead.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSystem.Get().SetIgnore(layer1, layer2, ignore);

    static readonly uint[] DefaultIgnores = new uint[32];

    /// <summary>
    /// The collision matrix every new host's physics starts from (the project-wide setting): a game states which of
    /// its layers never meet once at start-up, instead of as a side effect of the first object that needs it.
    /// </summary>
    public static void SetDefaultLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        lock (DefaultIgnores)
        {
            if (ignore)
            {
                DefaultIgnores[layer1] |= 1u << layer2;
                DefaultIgnores[layer2] |= 1u << layer1;
            }
            else
            {
                DefaultIgnores[layer1] &= ~(1u << layer2);
                DefaultIgnores[layer2] &= ~(1u << layer1);
            }
        }
    }

    internal static void CopyDefaultLayerCollision(uint[] into)
    {
        lock (DefaultIgnores) Array.Copy(DefaultIgnores, into, 32);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        return PhysicsSystem.Get().Ignores(layer1, layer2);
    }

    /// <summary>Every collider on <paramref name="layerMask"/> that overlaps the oriented box, ordered by creation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        CollectOverlapBox(center, halfExtents, orientation ?? Quaternion.Identity, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    /// <summary>As <see cref="OverlapBox"/>, into a caller's array; returns how many were written (at most its length).</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion? orientation = null, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = PhysicsSystem.Get().QueryScratch;
        CollectOverlapBox(center, halfExtents, orientation ?? Quaternion.Identity, layerMask, queryTriggerInteraction, found);
        var n = Math.Min(found.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = found[i];
        found.Clear();
        return n;
    }

    static void CollectOverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q, List<Collider> into)
    {
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents)) throw new ArgumentException("The box must be finite.");
        var sys = PhysicsSystem.Get();
        var triggers = HitsTriggers(sys, q);
        into.Clear();
        foreach (var w in sys.PrepareForQuery()) w.OverlapBox(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation), layerMask, triggers, into);
        into.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) throw new ArgumentException("The ray must be finite.");
        if (direction.LengthSquared() < 1e-20f || !(maxDistance > 0f)) return false;
        var dir = Vector3.Normalize(direction);
        var sys = PhysicsSystem.Get();
        var triggers = HitsTriggers(sys, queryTriggerInteraction);
        var best = maxDistance;
        var any = false;
        foreach (var w in sys.PrepareForQuery())
        {
            // Each world only reports hits nearer than the best so far.
            if (w.Raycast(origin, dir, best, layerMask, triggers, out var h))
            {
                hit = h;
                best = h.Distance;
                any = true;
            }
        }
        return any;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>How many times a body came out of a physics step as NaN and was put back where it stood.</summary>
    public static int NonFiniteRescues => EngineState.Current.NonFiniteRescues;

    /// <summary>Moves every transform change made since the last step into the physics worlds now.</summary>
    public static void SyncTransforms() => PhysicsSystem.Get().PrepareForQuery();

    static bool HitsTriggers(PhysicsSystem sys, QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => sys.QueriesHitTriggers,
    };
}
