namespace Menagerie.Engine;

/// <summary>
/// The physics of one host: a world per loaded scene (objects that survive scene loads join the active scene's world),
/// the global settings, the step hook and the pointer raycaster. Made on first use, replaced when a new host starts.
/// </summary>
internal sealed class PhysicsSystem
{
    public readonly GameHost Host;
    readonly List<PhysicsWorld> _worlds = new();
    readonly uint[] _ignoreMask = new uint[32];
    Vector3 _gravity = new(0f, -9.81f, 0f);
    int _nextColliderId;

    public bool QueriesHitTriggers = true;

    /// <summary>Reused by queries that fill a caller's array.</summary>
    public readonly List<Collider> QueryScratch = new();

    PhysicsSystem(GameHost host)
    {
        Host = host;
        Physics.CopyDefaultLayerCollision(_ignoreMask);
        host.PhysicsStep += Step;
        // Every tick ends with the bodies where their transforms were left, in the worlds' own order. Otherwise the
        // first thing to ask the physics something afterwards (the pointer's hover test, once a drawn frame; a unit
        // setting its velocity) moves the bodies in its own order, and the solver, which meets its pairs in the order
        // the bodies went back into the broad phase, fights another battle at another game speed.
        host.EndOfFrame += () => PrepareForQuery();
        host.Scenes.SceneLoaded += _ => CollectWorlds();
        host.Events.WorldRaycaster ??= new PhysicsPointerRaycaster();
    }

    /// <summary>The system of the running host, made on first use.</summary>
    public static PhysicsSystem Get()
    {
        var host = GameHost.Require();
        var s = host.State.Physics;
        if (s != null && s.Host == host) return s;
        // The previous host is gone: free its worlds' native memory.
        s?.DisposeAll();
        host.State.Physics = s = new PhysicsSystem(host);
        return s;
    }

    public IReadOnlyList<PhysicsWorld> Worlds => _worlds;

    public int NextColliderId() => ++_nextColliderId;

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public bool HasIgnores(int layer) => _ignoreMask[layer & 31] != 0;

    public bool Ignores(int layerA, int layerB) => (_ignoreMask[layerA & 31] & (1u << (layerB & 31))) != 0;

    public void SetIgnore(int layerA, int layerB, bool ignore)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0 to 31.");
        if (ignore)
        {
            _ignoreMask[layerA] |= 1u << layerB;
            _ignoreMask[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoreMask[layerA] &= ~(1u << layerB);
            _ignoreMask[layerB] &= ~(1u << layerA);
        }
        if (ignore) foreach (var w in _worlds) w.DropContactsBetween(layerA, layerB);
    }

    /// <summary>The scene whose world holds an object of <paramref name="scene"/>: survivors go with the active scene.</summary>
    public Scene WorldSceneOf(Scene scene)
        => scene == Host.Scenes.DontDestroyScene && Host.Scenes.ActiveScene != null ? Host.Scenes.ActiveScene : scene;

    public PhysicsWorld WorldFor(Scene scene)
    {
        var s = WorldSceneOf(scene);
        if (s.PhysicsWorld is { IsDisposed: false } w) return w;
        w = new PhysicsWorld(this, s);
        s.PhysicsWorld = w;
        _worlds.Add(w);
        return w;
    }

    void Step(float dt)
    {
        CollectWorlds();
        for (var i = 0; i < _worlds.Count; i++) _worlds[i].Step(dt);
    }

    /// <summary>Worlds of unloaded scenes hand their survivors to the active world and are freed.</summary>
    void CollectWorlds()
    {
        for (var i = _worlds.Count - 1; i >= 0; i--)
        {
            var w = _worlds[i];
            if (w.Scene.IsLoaded && WorldSceneOf(w.Scene) == w.Scene) continue;
            _worlds.RemoveAt(i);
            w.Evacuate();
            w.Dispose();
        }
    }

    /// <summary>The live worlds, each brought up to date with moved transforms and changed colliders, for a query.</summary>
    public IReadOnlyList<PhysicsWorld> PrepareForQuery()
    {
        CollectWorlds();
        for (var i = 0; i < _worlds.Count; i++) _worlds[i].SyncTransforms();
        return _worlds;
    }

    internal void DisposeAll()
    {
        foreach (var w in _worlds) w.Dispose();
        _worlds.Clear();
    }
}

/// <summary>Hands the pointer pipeline the collider under the pointer, triggers included (units on the board are triggers).</summary>
internal sealed class PhysicsPointerRaycaster : IWorldRaycaster
{
    public (GameObject hit, Vector3 point)? Raycast(Ray ray)
    {
        if (GameHost.Current == null) return null;
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide)) return null;
        return (hit.Collider!.GameObject, hit.Point);
    }
}
