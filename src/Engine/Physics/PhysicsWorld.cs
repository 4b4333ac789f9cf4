using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Menagerie.Engine;

/// <summary>
/// One Jitter2 world (single-threaded, deterministic) and the bookkeeping that maps it onto components: bodies follow
/// their transforms, colliders become shapes, layers filter pairs, triggers are pairs an overlap test in the broad-phase
/// filter reports (they never become contacts), and contact and trigger callbacks come from comparing each step's
/// touching pairs with the last step's.
/// </summary>
internal sealed class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Friction of every body: the common engines' default material.</summary>
    public const float DefaultFriction = 0.6f;

    enum Kind : byte { Enter, Stay, Exit }

    struct Pair
    {
        public ulong Key;
        public Collider A, B;
        public Rigidbody? HostA, HostB;
        public int StampA, StampB;
        public Vector3 RelativeVelocity;
        public int First, Count;
        public bool Quiet, Dead;
    }

    readonly struct Sample(Vector3 point, Vector3 normalAtoB, float separation)
    {
        public readonly Vector3 Point = point;
        public readonly Vector3 NormalAtoB = normalAtoB;
        public readonly float Separation = separation;
    }

    readonly struct Event(Kind kind, bool trigger, in Pair pair)
    {
        public readonly Kind Kind = kind;
        public readonly bool Trigger = trigger;
        public readonly Pair Pair = pair;
    }

    ulong[] _sortKeys = [];
    int[] _sortOrder = [];
    Pair[] _sortCopy = [];

    /// <summary>
    /// Puts pairs in key order. The pairs are large structs, so the keys are sorted with their places (a sort of
    /// plain numbers) and each pair is moved once.
    /// </summary>
    void SortPairs(List<Pair> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        var n = span.Length;
        var sorted = true;
        for (var i = 1; i < n && sorted; i++) sorted = span[i - 1].Key <= span[i].Key;
        if (sorted) return;
        if (_sortKeys.Length < n)
        {
            var size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new ulong[size];
            _sortOrder = new int[size];
            _sortCopy = new Pair[size];
        }
        for (var i = 0; i < n; i++)
        {
            _sortKeys[i] = span[i].Key;
            _sortOrder[i] = i;
            _sortCopy[i] = span[i];
        }
        Array.Sort(_sortKeys, _sortOrder, 0, n);
        for (var i = 0; i < n; i++) span[i] = _sortCopy[_sortOrder[i]];
        Array.Clear(_sortCopy, 0, n);
    }

    readonly PhysicsSystem _system;
    readonly World _world;
    readonly INarrowPhaseFilter? _nextNarrowFilter;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly Dictionary<ulong, Collider> _byShape = new();
    bool _structureDirty;
    int _sweptAt = -1;

    List<Pair> _contacts = new(), _contactsNext = new();
    List<Pair> _triggers = new(), _triggersNext = new();
    readonly HashSet<ulong> _triggerSeen = new();
    readonly List<Sample> _samples = new();
    readonly List<Event> _exits = new();
    readonly List<Event> _events = new();
    readonly List<Event> _pendingExits = new();
    readonly List<Event> _draining = new();
    readonly List<Component> _receivers = new();
    readonly Collision _collision = new();

    readonly List<IDynamicTreeProxy> _proxies = new();
    readonly List<(ulong, ulong)> _arbiterKeys = new();
    readonly BoxShape _queryBox = new(1f);
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    int _rayMask;
    bool _rayTriggers;

    public readonly Scene Scene;
    public bool IsDisposed { get; private set; }

    public PhysicsWorld(PhysicsSystem system, Scene scene)
    {
        _system = system;
        Scene = scene;
        // Gravity is added by this class before each step: Jitter's own acts one step late.
        _world = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero };
        _nextNarrowFilter = _world.NarrowPhaseFilter;
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        _rayFilter = RayFilter;
    }


    // ---- registration -------------------------------------------------------------------------------------------

    public void AddCollider(Collider c)
    {
        if (c.Id == 0) c.Id = _system.NextColliderId();
        c.World = this;
        c.Stamp++;
        c.Host = null;
        c.StaticBody = null;
        c.Shape = null;
        c.NeedsResolve = true;
        c.NeedsStaticBuild = false;
        c.SeenVersion = int.MinValue;
        c.Transform.PhysicsWatched = true;
        _colliders.Add(c);
        _structureDirty = true;
    }

    public void RemoveCollider(Collider c) => RemoveCollider(c, emitExits: true);

    void RemoveCollider(Collider c, bool emitExits)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        if (emitExits) EndPairsOf(c);
        c.World = null;
        c.Stamp++;
        c.NeedsResolve = false;
        c.NeedsStaticBuild = false;
    }

    public void AddRigidbody(Rigidbody rb)
    {
        rb.World = this;
        rb.Transform.PhysicsWatched = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rb.ApplyStateTo(body);
        rb.Com = Vector3.Zero;
        rb.UnitInertia = JSymmetricMatrix.Identity;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        ApplyMass(rb);
        _bodies.Add(rb);
        rb.NeedsRebuild = true;
        // Colliders of this object and its children may now belong to this body.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.World == this) c.NeedsResolve = true;
        _structureDirty = true;
    }

    public void RemoveRigidbody(Rigidbody rb) => RemoveRigidbody(rb, keepMotion: false);

    void RemoveRigidbody(Rigidbody rb, bool keepMotion)
    {
        if (rb.World != this) return;
        var body = rb.Body;
        if (body != null)
        {
            if (keepMotion) rb.KeepStateFrom(body);
            else rb.ClearMotion();
            foreach (var c in rb.Colliders)
            {
                if (c.Shape != null) _byShape.Remove(c.Shape.ShapeId);
                c.Shape = null;
                c.Host = null;
                c.NeedsResolve = true;
            }
            _world.Remove(body);
        }
        rb.Colliders.Clear();
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        _structureDirty = true;
    }

    /// <summary>Takes the collider's shape out of its body (or drops its static body).</summary>
    void Detach(Collider c)
    {
        if (c.Host is { } rb)
        {
            rb.Colliders.Remove(c);
            if (c.Shape != null && rb.Body != null)
            {
                _byShape.Remove(c.Shape.ShapeId);
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            if (!c.IsTrigger)
            {
                // The centre of mass and inertia come from the solid colliders.
                rb.NeedsRebuild = true;
                _structureDirty = true;
            }
            c.Host = null;
        }
        else if (c.StaticBody != null)
        {
            if (c.Shape != null) _byShape.Remove(c.Shape.ShapeId);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        c.Shape = null;
    }

    Rigidbody? FindHost(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            // By index: a foreach over the read-only list would allocate an enumerator per object.
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.World == this && rb.Body != null) return rb;
        }
        return null;
    }

    // ---- structure --------------------------------------------------------------------------------------------

    /// <summary>Applies pending structure changes: which body carries which collider, shapes, centres of mass.</summary>
    public void Flush()
    {
        for (var guard = 0; _structureDirty && guard < 8; guard++)
        {
            _structureDirty = false;
            for (var i = 0; i < _colliders.Count; i++)
                if (_colliders[i].NeedsResolve) Resolve(_colliders[i]);
            for (var i = 0; i < _bodies.Count; i++)
                if (_bodies[i].NeedsRebuild) Rebuild(_bodies[i]);
            for (var i = 0; i < _colliders.Count; i++)
                if (_colliders[i].NeedsStaticBuild) BuildStatic(_colliders[i]);
        }
    }

    void Resolve(Collider c)
    {
        c.NeedsResolve = false;
        var host = FindHost(c);
        if (host != null && host == c.Host && (c.Shape != null || host.NeedsRebuild)) return;
        if (host == null && c.Host == null && (c.StaticBody != null || c.NeedsStaticBuild)) return;
        Detach(c);
        if (host != null)
        {
            c.Host = host;
            host.Colliders.Add(c);
            if (c.IsTrigger && !host.NeedsRebuild) AttachShape(host, c);
            else { host.NeedsRebuild = true; _structureDirty = true; }
        }
        else
        {
            c.NeedsStaticBuild = true;
            _structureDirty = true;
        }
    }

    void Rebuild(Rigidbody rb)
    {
        rb.NeedsRebuild = false;
        var body = rb.Body!;
        foreach (var c in rb.Colliders)
        {
            if (c.Shape == null) continue;
            _byShape.Remove(c.Shape.ShapeId);
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }

        // The centre of mass is the volume-weighted centre of the solid colliders, as the common engines compute it.
        var t = rb.Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        var inv = Quaternion.Conjugate(rot);
        var com = Vector3.Zero;
        var volume = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            var v = c.Volume(c.AbsScale);
            com += Vector3.Transform(c.Transform.TransformPoint(c.Center) - origin, inv) * v;
            volume += v;
        }
        rb.Com = volume > 1e-12f ? com / volume : Vector3.Zero;

        foreach (var c in rb.Colliders) AttachShape(rb, c);

        var inertia = JSymmetricMatrix.Zero;
        var mass = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger || c.Shape == null) continue;
            c.Shape.CalculateMassInertia(out var ic, out _, out var mc);
            inertia = JSymmetricMatrix.Add(inertia, ic);
            mass += mc;
        }
        rb.UnitInertia = mass > 1e-12f ? JSymmetricMatrix.Multiply(inertia, 1f / mass) : JSymmetricMatrix.Identity;
        ApplyMass(rb);

        body.Position = (origin + Vector3.Transform(rb.Com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        rb.SyncedVersion = t.Version;
    }

    /// <summary>Adds the collider's shape to its rigid body, placed relative to the body's centre of mass.</summary>
    void AttachShape(Rigidbody rb, Collider c)
    {
        var t = rb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var scale = c.AbsScale;
        var offset = Vector3.Transform(c.Transform.TransformPoint(c.Center) - t.Position, inv);
        var turn = Quaternion.Normalize(inv * c.Transform.Rotation);
        var fromCom = offset - rb.Com;
        var shapeTurn = Quaternion.Normalize(turn * c.AxisRotation);
        RigidBodyShape shape;
        if (fromCom.LengthSquared() < 1e-12f && IsIdentity(shapeTurn)) shape = c.CreateShape(c, scale);
        else shape = new OffsetColliderShape(c, c.CreateShape(null, scale), fromCom.ToJ(), JMatrix.CreateFromQuaternion(shapeTurn.ToJ()));
        rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        c.BuiltScale = scale;
        c.BuiltOffset = offset;
        c.BuiltRotation = turn;
        c.BuiltGeometryVersion = c.GeometryVersion;
        c.SeenVersion = c.Transform.Version;
    }

    void BuildStatic(Collider c)
    {
        c.NeedsStaticBuild = false;
        if (c.World != this || c.Host != null) return;
        if (c.StaticBody != null)
        {
            if (c.Shape != null) _byShape.Remove(c.Shape.ShapeId);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            c.Shape = null;
        }
        var scale = c.AbsScale;
        var shape = c.CreateShape(c, scale);
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = c;
        body.Friction = c.Friction;
        StaticPose(c, out var pos, out var rot);
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        c.StaticBody = body;
        c.Shape = shape;
        _byShape[shape.ShapeId] = c;
        c.BuiltScale = scale;
        c.BuiltGeometryVersion = c.GeometryVersion;
        c.SeenVersion = c.Transform.Version;
    }

    static void StaticPose(Collider c, out Vector3 pos, out Quaternion rot)
    {
        pos = c.Transform.TransformPoint(c.Center);
        rot = Quaternion.Normalize(c.Transform.Rotation * c.AxisRotation);
    }

    /// <summary>cos of half of 5°: turns smaller than this are written straight into the body's pose.</summary>
    static readonly float SmallTurnCos = MathF.Cos(5f * Mathf.Deg2Rad / 2f);

    static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-6f;

    static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() <= 1e-12f;

    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    public void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Multiply(rb.UnitInertia, rb.Mass);
        try { body.SetMassInertia(in inertia, rb.Mass, false); }
        catch (ArgumentException) { body.SetMassInertia(rb.Mass); }
    }

    // ---- following transforms ---------------------------------------------------------------------------------

    /// <summary>Moves bodies whose transforms were moved by code, and notices resized, re-parented or rescaled colliders.</summary>
    public void SyncTransforms()
    {
        // A full sweep reads every followed transform's version, which brings it up to date; after that any move of
        // one of them shows in the counter. A behaviour's queries between two moves then cost nothing here.
        var moves = Volatile.Read(ref Transform.PhysicsMoves);
        if (moves == _sweptAt && !_structureDirty) return;
        Flush();
        for (var i = 0; i < _colliders.Count; i++) CheckCollider(_colliders[i]);
        Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body != null && rb.Transform.Version != rb.SyncedVersion) SyncBodyFromTransform(rb);
        }
        _sweptAt = moves;
    }

    public void PrepareBody(Rigidbody rb)
    {
        Flush();
        if (rb.Body != null && rb.Transform.Version != rb.SyncedVersion) SyncBodyFromTransform(rb);
    }

    public void PrepareCollider(Collider c)
    {
        Flush();
        CheckCollider(c);
        Flush();
        if (c.Host != null) PrepareBody(c.Host);
    }

    void CheckCollider(Collider c)
    {
        var t = c.Transform;
        var version = t.Version;
        if (version == c.SeenVersion && c.GeometryVersion == c.BuiltGeometryVersion) return;
        if (c.Shape == null) return;
        c.SeenVersion = version;
        if (c.Host is not { } rb)
        {
            if (c.StaticBody == null) return;
            if (FindHost(c) != null) { c.NeedsResolve = true; _structureDirty = true; return; }
            if (c.GeometryVersion != c.BuiltGeometryVersion || !Near(c.AbsScale, c.BuiltScale)) { c.NeedsStaticBuild = true; _structureDirty = true; return; }
            StaticPose(c, out var pos, out var rot);
            if (!Near(c.StaticBody.Position.ToN(), pos)) c.StaticBody.Position = pos.ToJ();
            if (!Near(c.StaticBody.Orientation.ToN(), rot)) c.StaticBody.Orientation = rot.ToJ();
            return;
        }
        if (c.GameObject != rb.GameObject && FindHost(c) != rb) { c.NeedsResolve = true; _structureDirty = true; return; }
        var rt = rb.Transform;
        var inv = Quaternion.Conjugate(rt.Rotation);
        var offset = Vector3.Transform(t.TransformPoint(c.Center) - rt.Position, inv);
        var turn = Quaternion.Normalize(inv * t.Rotation);
        if (c.GeometryVersion != c.BuiltGeometryVersion || !Near(c.AbsScale, c.BuiltScale)
            || (offset - c.BuiltOffset).LengthSquared() > 1e-10f || !Near(turn, c.BuiltRotation))
        {
            rb.NeedsRebuild = true;
            _structureDirty = true;
        }
    }

    public void SyncBodyFromTransform(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(rb.Com, rot);
        // Setting a pose drops the solver's saved contacts, so only do it when the pose really changed.
        if (!Near(body.Position.ToN(), pos)) body.Position = pos.ToJ();
        var current = body.Orientation.ToN();
        if (!Near(current, rot))
        {
            // Units turn a little every step. The full setter also rebuilds the body's broad-phase entry at once,
            // which costs about 4 µs a body and slows the next step; for a small turn the low-level write plus a
            // cleared contact cache is enough, and the bounds follow in the step's broad phase.
            if (body.IsActive && MathF.Abs(Quaternion.Dot(current, rot)) > SmallTurnCos)
            {
                body.Data.Orientation = rot.ToJ();
                body.ClearContactCache();
            }
            else body.Orientation = rot.ToJ();
        }
        rb.SyncedVersion = t.Version;
    }

    // ---- stepping -----------------------------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (IsDisposed) return;
        MoveStrays();
        SyncTransforms();
        BeforeSolve(dt);
        _triggersNext.Clear();
        _triggerSeen.Clear();
        _world.Step(dt, false);
        AfterSolve();
        GatherContacts();
        KeepQuietTriggers();
        SortPairs(_triggersNext);
        Compare(_contacts, _contactsNext, trigger: false);
        Compare(_triggers, _triggersNext, trigger: true);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        Dispatch();
    }

    static float Damping(float drag, float dt) => drag * dt / (1f + drag * dt);

    void BeforeSolve(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.DampingStep != dt)
            {
                body.Damping = (Damping(rb.Drag, dt), Damping(rb.AngularDrag, dt));
                rb.DampingStep = dt;
            }
            rb.DrivenThisStep = false;
            if (rb.IsKinematic)
            {
                if (rb.MoveTarget != null || rb.RotateTarget != null) DriveKinematic(rb, body, dt);
            }
            else
            {
                if (rb.RotateTarget is { } q) body.Orientation = q.ToJ();
                KeepUpright(rb, body);
                if (rb.MoveTarget is { } p) body.Position = (p + Vector3.Transform(rb.Com, body.Orientation.ToN())).ToJ();
                var pushed = rb.PendingForce / rb.Mass + rb.PendingAcceleration;
                var accel = rb.UseGravity ? pushed + _system.Gravity : pushed;
                if (accel != Vector3.Zero)
                {
                    // The velocity setter restarts the body's sleep clock, so gravity alone goes in quietly: a body
                    // that may sleep settles and rests, and a resting one is held by the ground anyway.
                    if (rb.SleepThreshold > 0f && pushed == Vector3.Zero) { if (body.IsActive) AddVelocityQuietly(rb, body, accel * dt); }
                    else body.Velocity = (body.Velocity.ToN() + accel * dt).ToJ();
                }
                if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero)
                    body.AngularVelocity = (body.AngularVelocity.ToN() + (InverseInertiaTimes(body, rb.PendingTorque) + rb.PendingAngularAcceleration) * dt).ToJ();
                var w = body.AngularVelocity.ToN();
                var clamped = rb.ClampSpin(w);
                if (clamped != w) body.AngularVelocity = clamped.ToJ();
            }
            rb.PendingForce = rb.PendingAcceleration = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            rb.MoveTarget = null;
            rb.RotateTarget = null;
            rb.PreStepVelocity = body.Velocity.ToN();
        }
    }

    static void AddVelocityQuietly(Rigidbody rb, RigidBody body, Vector3 dv)
    {
        ref var d = ref body.Data;
        var v = d.Velocity.ToN() + dv;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        d.Velocity = v.ToJ();
    }

    /// <summary>A kinematic body reaches its target by velocity, so what it pushes is pushed properly.</summary>
    void DriveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        var rot = body.Orientation.ToN();
        var targetRot = rb.RotateTarget ?? rot;
        var targetPos = rb.MoveTarget ?? body.Position.ToN() - Vector3.Transform(rb.Com, rot);
        var targetCom = targetPos + Vector3.Transform(rb.Com, targetRot);
        body.Velocity = ((targetCom - body.Position.ToN()) / dt).ToJ();
        var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        var angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        body.AngularVelocity = s > 1e-6f ? (new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)).ToJ() : JVector.Zero;
        rb.DrivenThisStep = true;
        rb.DriveTarget = targetCom;
        rb.DriveRotation = targetRot;
    }

    static Vector3 InverseInertiaTimes(RigidBody body, Vector3 v)
    {
        var r = body.Orientation.ToN();
        var local = Vector3.Transform(v, Quaternion.Conjugate(r));
        var inv = body.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inv, local), r);
    }

    /// <summary>How many times a body came out of a step as NaN and was put back (for checks and benchmarks).</summary>
    public static int NonFiniteRescues;

    void AfterSolve()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null) continue;
            if (rb.DrivenThisStep)
            {
                // Land exactly on the target, then stand still until moved again.
                if (!Near(body.Position.ToN(), rb.DriveTarget)) body.Position = rb.DriveTarget.ToJ();
                if (!Near(body.Orientation.ToN(), rb.DriveRotation)) body.Orientation = rb.DriveRotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if (!rb.IsKinematic)
            {
                var w = body.AngularVelocity.ToN();
                var clamped = rb.ClampSpin(w);
                if (clamped != w) body.AngularVelocity = clamped.ToJ();
            }
            var t = rb.Transform;
            if (!IsFinite(body))
            {
                NonFiniteRescues++;
                Rescue(rb, body);
                continue;
            }
            var rot = body.Orientation.ToN();
            var pos = body.Position.ToN() - Vector3.Transform(rb.Com, rot);
            if (t.Position != pos || t.Rotation != rot) t.SetPositionAndRotation(pos, rot);
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>Tilts below this (in quaternion components, about 0.01°) on a body locked against tilting are rounding noise.</summary>
    const float TiltNoise = 1e-4f;

    /// <summary>
    /// A body that may turn about one axis only keeps exactly that turn. Rounding leaves tilts of 1e-19 and less in
    /// poses computed by code (look rotations, Euler angles); on a locked body such a tilt puts its contacts' normals
    /// a hair off the plane it moves in, the solver divides by nearly zero for the locked directions and the body,
    /// and everything it touches, comes out as non-numbers. A real tilt is left alone.
    /// </summary>
    static void KeepUpright(Rigidbody rb, RigidBody body)
    {
        const RigidbodyConstraints x = RigidbodyConstraints.FreezeRotationX, y = RigidbodyConstraints.FreezeRotationY, z = RigidbodyConstraints.FreezeRotationZ;
        var locks = rb.Constraints & (x | y | z);
        if (locks != (x | z) && locks != (x | y) && locks != (y | z)) return;
        var q = body.Data.Orientation;
        float a, b;
        if (locks == (x | z)) (a, b) = (q.X, q.Z);
        else if (locks == (x | y)) (a, b) = (q.X, q.Y);
        else (a, b) = (q.Y, q.Z);
        if ((a == 0f && b == 0f) || MathF.Abs(a) > TiltNoise || MathF.Abs(b) > TiltNoise) return;
        var n = locks == (x | z) ? new Quaternion(0f, q.Y, 0f, q.W) : locks == (x | y) ? new Quaternion(0f, 0f, q.Z, q.W) : new Quaternion(q.X, 0f, 0f, q.W);
        body.Data.Orientation = Quaternion.Normalize(n).ToJ();
        body.ClearContactCache();
    }

    static bool IsFinite(RigidBody body)
    {
        ref var d = ref body.Data;
        return JitterMath.IsFinite(d.Position.ToN()) && JitterMath.IsFinite(d.Velocity.ToN()) && JitterMath.IsFinite(d.AngularVelocity.ToN())
            && JitterMath.IsFinite(d.DeltaVelocity.ToN()) && JitterMath.IsFinite(d.DeltaAngularVelocity.ToN())
            && float.IsFinite(d.Orientation.W + d.Orientation.X + d.Orientation.Y + d.Orientation.Z);
    }

    /// <summary>
    /// The solver can, rarely, fail on a body (upright bodies pressed together): it goes back to where it was before
    /// the step, at rest. The velocity change Jitter prepares for the next step was computed from the failed pose and
    /// is only rebuilt when a force acts, and the contact cache holds the failed impulses; both are cleared too, or
    /// the body fails again every step and passes the failure to everything it touches.
    /// </summary>
    static void Rescue(Rigidbody rb, RigidBody body)
    {
        var t = rb.Transform;
        body.Position = (t.Position + Vector3.Transform(rb.Com, t.Rotation)).ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ref var d = ref body.Data;
        d.DeltaVelocity = JVector.Zero;
        d.DeltaAngularVelocity = JVector.Zero;
        body.ClearContactCache();
        rb.SyncedVersion = t.Version;
    }

    // ---- filters ------------------------------------------------------------------------------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        var ca = (sa as IColliderShape)?.Owner;
        var cb = (sb as IColliderShape)?.Owner;
        if (ca == null || cb == null) return true;
        if (_system.Ignores(ca.Layer, cb.Layer)) return false;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        // A trigger never pushes, so it needs no contact points: a yes/no overlap test decides it here, and the pair
        // never reaches the narrow phase (whose penetration search is by far the dearest part of a crowded step).
        // Jitter offers every pair with an awake side, kinematic and static partners included, which the narrow
        // phase would skip; pairs of two resting bodies are carried over by KeepQuietTriggers.
        if (Overlaps(sa, ba, sb, bb)) RecordTrigger(ca, cb);
        return false;
    }

    static bool Overlaps(RigidBodyShape sa, RigidBody? ba, RigidBodyShape sb, RigidBody? bb)
    {
        if (ba == null || bb == null) return false;
        ref var da = ref ba.Data;
        ref var db = ref bb.Data;
        return NarrowPhase.Overlap(sa, sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Triggers never get here: the broad-phase filter decides them. Two bodies that cannot move up or down (held
        // upright, or immovable) can only be pushed apart sideways. A normal off the horizontal, a hair (rounding
        // noise) or a lot (one body deep inside the other, where the shortest way out is up), asks the solver for the
        // one direction neither can move in: it divides by nearly nothing and flings both across the world, or makes
        // them non-numbers. Such a normal is laid flat. One all but straight up or down (a body standing on the
        // ground) is made exactly vertical: it then asks nothing of either body, and the contact is still reported.
        if (normal.Y != 0f && !MovesUp(shapeA.RigidBody) && !MovesUp(shapeB.RigidBody))
        {
            var flat = new JVector(normal.X, 0f, normal.Z);
            normal = flat.LengthSquared() < FlatNormal * FlatNormal ? new JVector(0f, MathF.Sign(normal.Y), 0f) : JVector.Normalize(flat);
        }
        return _nextNarrowFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    const float FlatNormal = 1e-3f;

    static bool MovesUp(RigidBody b) => b.MotionType == MotionType.Dynamic && (b.AllowedMotion & MotionAxes.LinearY) != 0;

    static ulong PairKey(Collider a, Collider b)
        => a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    Pair MakePair(Collider x, Collider y)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        return new Pair
        {
            Key = PairKey(a, b),
            A = a, B = b,
            HostA = a.Host, HostB = b.Host,
            StampA = a.Stamp, StampB = b.Stamp,
            RelativeVelocity = (b.Host?.PreStepVelocity ?? Vector3.Zero) - (a.Host?.PreStepVelocity ?? Vector3.Zero),
            Quiet = !IsAwake(a) && !IsAwake(b),
        };
    }

    static bool IsAwake(Collider c) => c.Host?.Body is { IsActive: true };

    void RecordTrigger(Collider a, Collider b)
    {
        if (_triggerSeen.Add(PairKey(a, b))) _triggersNext.Add(MakePair(a, b));
    }

    // ---- contacts and triggers ----------------------------------------------------------------------------------

    void GatherContacts()
    {
        _contactsNext.Clear();
        _samples.Clear();
        foreach (ref var cd in _world.RawData.Contacts)
        {
            // Bits 0-3: points still valid after the step; 4-7: points the solver used in it. Sliding and bouncing
            // contacts break within the step they push in, so both count as touching.
            var valid = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (valid == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.IsTrigger || c2.IsTrigger) continue;
            var pair = MakePair(c1, c2);
            var flip = pair.A != c1;
            var p1 = cd.Body1.Data.Position.ToN();
            var p2 = cd.Body2.Data.Position.ToN();
            pair.First = _samples.Count;
            if ((valid & ContactData.MaskContact0) != 0) AddSample(in cd.Contact0, p1, p2, flip);
            if ((valid & ContactData.MaskContact1) != 0) AddSample(in cd.Contact1, p1, p2, flip);
            if ((valid & ContactData.MaskContact2) != 0) AddSample(in cd.Contact2, p1, p2, flip);
            if ((valid & ContactData.MaskContact3) != 0) AddSample(in cd.Contact3, p1, p2, flip);
            pair.Count = _samples.Count - pair.First;
            _contactsNext.Add(pair);
        }
        SortPairs(_contactsNext);
    }

    void AddSample(in ContactData.Contact k, Vector3 p1, Vector3 p2, bool flip)
    {
        // Jitter's normal points from the first body to the second.
        var n = k.Normal.ToN();
        var w1 = p1 + k.RelativePosition1.ToN();
        var w2 = p2 + k.RelativePosition2.ToN();
        _samples.Add(new Sample((w1 + w2) * 0.5f, flip ? -n : n, Vector3.Dot(w2 - w1, n)));
    }

    /// <summary>Sleeping bodies are not tested by the solver; their overlaps last until something wakes or removes them.</summary>
    void KeepQuietTriggers()
    {
        foreach (var p in _triggers)
        {
            if (p.Dead || IsAwake(p.A) || IsAwake(p.B)) continue;
            if (p.A.World != this || p.B.World != this || p.A.Stamp != p.StampA || p.B.Stamp != p.StampB) continue;
            if (_triggerSeen.Add(p.Key))
            {
                var q = p;
                q.Quiet = true;
                _triggersNext.Add(q);
            }
        }
    }

    void Compare(List<Pair> before, List<Pair> now, bool trigger)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < now.Count)
        {
            if (j >= now.Count || (i < before.Count && before[i].Key < now[j].Key))
            {
                var p = before[i++];
                if (!p.Dead) _exits.Add(new Event(Kind.Exit, trigger, Exited(p)));
            }
            else if (i >= before.Count || now[j].Key < before[i].Key)
            {
                _events.Add(new Event(Kind.Enter, trigger, now[j++]));
            }
            else
            {
                var p = before[i++];
                var n = now[j++];
                if (p.Dead) _events.Add(new Event(Kind.Enter, trigger, n));
                else if (!n.Quiet) _events.Add(new Event(Kind.Stay, trigger, n));
            }
        }
    }

    static Pair Exited(Pair p)
    {
        p.Count = 0;
        return p;
    }

    /// <summary>A collider went away: its partners get their exits in the next dispatch.</summary>
    void EndPairsOf(Collider c)
    {
        EndPairs(_contacts, c, false);
        EndPairs(_triggers, c, true);
    }

    void EndPairs(List<Pair> list, Collider c, bool trigger)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            if (p.Dead || (p.A != c && p.B != c)) continue;
            p.Dead = true;
            _pendingExits.Add(new Event(Kind.Exit, trigger, Exited(p)));
        }
    }

    // ---- callbacks ----------------------------------------------------------------------------------------------

    void Dispatch()
    {
        try
        {
            // Exits first: a pair that turned from solid to trigger leaves one kind before it enters the other.
            DrainPendingExits();
            for (var k = 0; k < _exits.Count; k++) Deliver(_exits[k]);
            for (var k = 0; k < _events.Count; k++) Deliver(_events[k]);
            DrainPendingExits();
        }
        finally
        {
            _exits.Clear();
            _events.Clear();
            _collision.End();
        }
    }

    void DrainPendingExits()
    {
        while (_pendingExits.Count > 0)
        {
            _draining.AddRange(_pendingExits);
            _pendingExits.Clear();
            try
            {
                foreach (var e in _draining) Deliver(e);
            }
            finally { _draining.Clear(); }
        }
    }

    bool StillTouching(in Pair p)
        => p.A.World == this && p.B.World == this && p.A.Stamp == p.StampA && p.B.Stamp == p.StampB;

    void Deliver(in Event e)
    {
        // An earlier callback may have switched one of the two off; its exit is on its way instead.
        if (e.Kind != Kind.Exit && !StillTouching(e.Pair)) return;
        DeliverSide(e, selfIsA: true);
        if (e.Kind != Kind.Exit && !StillTouching(e.Pair)) return;
        DeliverSide(e, selfIsA: false);
    }

    void DeliverSide(in Event e, bool selfIsA)
    {
        var self = selfIsA ? e.Pair.A : e.Pair.B;
        var host = selfIsA ? e.Pair.HostA : e.Pair.HostB;
        var go = self.GameObject;
        DeliverTo(go, e, selfIsA);
        if (host is not null && !ReferenceEquals(host.GameObject, go)) DeliverTo(host.GameObject, e, selfIsA);
    }

    static int HookBit(in Event e) => e.Trigger
        ? e.Kind switch { Kind.Enter => PhysicsHooks.TriggerEnter, Kind.Stay => PhysicsHooks.TriggerStay, _ => PhysicsHooks.TriggerExit }
        : e.Kind switch { Kind.Enter => PhysicsHooks.CollisionEnter, Kind.Stay => PhysicsHooks.CollisionStay, _ => PhysicsHooks.CollisionExit };

    static int HookMask(GameObject go)
    {
        if (go.PhysicsHookMask >= 0) return go.PhysicsHookMask;
        var mask = 0;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is not Transform) mask |= PhysicsHooks.For(comps[i]);
        return go.PhysicsHookMask = mask;
    }

    void DeliverTo(GameObject go, in Event e, bool selfIsA)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var bit = HookBit(e);
        // Most touching pairs have no listener on one side (a unit over a board slot): skip the component scan.
        if ((HookMask(go) & bit) == 0) return;
        _receivers.Clear();
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // As in the common engines, contact messages reach switched-off components too.
            if (comp is Transform || comp.IsDestroyed || !comp.Awoken) continue;
            if ((PhysicsHooks.For(comp) & bit) != 0) _receivers.Add(comp);
        }
        if (_receivers.Count == 0) return;
        var self = selfIsA ? e.Pair.A : e.Pair.B;
        var other = selfIsA ? e.Pair.B : e.Pair.A;
        if (!e.Trigger)
        {
            _collision.Begin(other, selfIsA ? e.Pair.HostB : e.Pair.HostA, selfIsA ? e.Pair.RelativeVelocity : -e.Pair.RelativeVelocity);
            for (var k = e.Pair.First; k < e.Pair.First + e.Pair.Count; k++)
            {
                var s = _samples[k];
                _collision.AddContact(new ContactPoint(s.Point, selfIsA ? -s.NormalAtoB : s.NormalAtoB, s.Separation, self, other));
            }
        }
        for (var r = 0; r < _receivers.Count; r++)
        {
            var comp = _receivers[r];
            if (comp.IsDestroyed) continue;
            try
            {
                switch (bit)
                {
                    case PhysicsHooks.CollisionEnter: comp.OnCollisionEnter(_collision); break;
                    case PhysicsHooks.CollisionStay: comp.OnCollisionStay(_collision); break;
                    case PhysicsHooks.CollisionExit: comp.OnCollisionExit(_collision); break;
                    case PhysicsHooks.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case PhysicsHooks.TriggerStay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp.GetType().Name} on '{go.Name}' failed in a contact callback: {ex}");
                if (_system.Host.RethrowHookExceptions) throw new InvalidOperationException($"{comp.GetType().Name} contact callback failed", ex);
            }
        }
        _receivers.Clear();
    }

    // ---- run-time changes ---------------------------------------------------------------------------------------

    public void OnTriggerFlagChanged(Collider c)
    {
        // A contact the solver already holds stays until removed, so take it out at once.
        RemoveArbitersOf(c);
        if (c.Host is { } rb)
        {
            rb.NeedsRebuild = true;
            _structureDirty = true;
        }
    }

    public void OnLayerChanged(Collider c)
    {
        if (_system.HasIgnores(c.Layer)) RemoveArbitersOf(c);
    }

    public void OnGeometryChanged(Collider c)
    {
        if (c.Host is { } rb) rb.NeedsRebuild = true;
        else if (c.StaticBody != null) c.NeedsStaticBuild = true;
        _structureDirty = true;
    }

    void RemoveArbitersOf(Collider c)
    {
        if (c.Shape is not { } shape) return;
        var id = shape.ShapeId;
        _arbiterKeys.Clear();
        foreach (ref var cd in _world.RawData.Contacts)
            if (cd.Key.Key1 == id || cd.Key.Key2 == id) _arbiterKeys.Add((cd.Key.Key1, cd.Key.Key2));
        RemoveArbiters();
    }

    public void DropContactsBetween(int layerA, int layerB)
    {
        _arbiterKeys.Clear();
        foreach (ref var cd in _world.RawData.Contacts)
        {
            if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if ((c1.Layer == layerA && c2.Layer == layerB) || (c1.Layer == layerB && c2.Layer == layerA)) _arbiterKeys.Add((cd.Key.Key1, cd.Key.Key2));
        }
        RemoveArbiters();
    }

    void RemoveArbiters()
    {
        foreach (var (k1, k2) in _arbiterKeys)
            if (_world.GetArbiter(k1, k2, out var arbiter)) _world.Remove(arbiter);
        _arbiterKeys.Clear();
    }

    // ---- moving between worlds ----------------------------------------------------------------------------------

    /// <summary>Objects re-parented into another scene move to that scene's world.</summary>
    void MoveStrays()
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            var scene = rb.GameObject.Scene;
            if (scene == null || _system.WorldSceneOf(scene) == Scene) continue;
            RemoveRigidbody(rb, keepMotion: true);
            _system.WorldFor(scene).AddRigidbody(rb);
        }
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            var scene = c.GameObject.Scene;
            if (scene == null || _system.WorldSceneOf(scene) == Scene) continue;
            RemoveCollider(c, emitExits: true);
            _system.WorldFor(scene).AddCollider(c);
        }
    }

    /// <summary>This world's scene was unloaded: the objects that survive it move, with their touching pairs, to the active world.</summary>
    public void Evacuate()
    {
        if (IsDisposed) return;
        var bodies = _bodies.Where(Survives).ToList();
        var colliders = _colliders.Where(Survives).ToList();
        if (bodies.Count == 0 && colliders.Count == 0) return;
        var moving = new HashSet<Collider>(colliders);
        var contacts = _contacts.Where(p => !p.Dead && moving.Contains(p.A) && moving.Contains(p.B)).ToList();
        var triggers = _triggers.Where(p => !p.Dead && moving.Contains(p.A) && moving.Contains(p.B)).ToList();
        foreach (var rb in bodies) RemoveRigidbody(rb, keepMotion: true);
        foreach (var c in colliders) RemoveCollider(c, emitExits: false);
        foreach (var rb in bodies) _system.WorldFor(rb.GameObject.Scene!).AddRigidbody(rb);
        foreach (var c in colliders) _system.WorldFor(c.GameObject.Scene!).AddCollider(c);
        foreach (var p in contacts) if (p.A.World is { } w && p.A.World == p.B.World) w.Adopt(p, trigger: false);
        foreach (var p in triggers) if (p.A.World is { } w && p.A.World == p.B.World) w.Adopt(p, trigger: true);

        static bool Survives(Component c) => !c.GameObject.IsDestroyed && c.GameObject.Scene is { IsLoaded: true };
    }

    void Adopt(Pair p, bool trigger)
    {
        p.StampA = p.A.Stamp;
        p.StampB = p.B.Stamp;
        p.HostA = null;
        p.HostB = null;
        p.Count = 0;
        var list = trigger ? _triggers : _contacts;
        list.Add(p);
        SortPairs(list);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.World = null;
            rb.Colliders.Clear();
        }
        foreach (var c in _colliders)
        {
            c.World = null;
            c.Host = null;
            c.StaticBody = null;
            c.Shape = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _byShape.Clear();
        if (Scene.PhysicsWorld == this) Scene.PhysicsWorld = null;
        _world.Dispose();
    }

    // ---- queries ------------------------------------------------------------------------------------------------

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, bool triggers, List<Collider> into)
    {
        _queryBox.Size = Vector3.Max(halfExtents * 2f, new Vector3(1e-5f)).ToJ();
        var ori = orientation.ToJ();
        var pos = center.ToJ();
        _queryBox.CalculateBoundingBox(in ori, in pos, out JBoundingBox box);
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, in box);
        foreach (var p in _proxies)
        {
            if (p is not RigidBodyShape s || p is not IColliderShape { Owner: { } c } || c.World != this) continue;
            if ((layerMask & (1 << c.Layer)) == 0 || (!triggers && c.IsTrigger) || s.RigidBody is not { } body) continue;
            var bo = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(_queryBox, s, in ori, in bo, in pos, in bp)) into.Add(c);
        }
        _proxies.Clear();
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape { Owner: { } c }) return false;
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToN(), Distance = lambda, Collider = c };
        return true;
    }

    bool RayFilter(IDynamicTreeProxy proxy)
        => proxy is IColliderShape { Owner: { } c } && c.World == this && (_rayMask & (1 << c.Layer)) != 0 && (_rayTriggers || !c.IsTrigger);
}
