namespace Menagerie.Engine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. Children keep their order
/// (the sibling index); look-ups by relative path walk that order.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> Children = new();

    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;
    // The inverse of _world, worked out on first use after each change: every world-space write to a child (a bar
    // or shadow placed over a unit each frame) goes through it, and a canvas full of them shares one parent.
    Matrix4x4 _worldInverse = Matrix4x4.Identity;
    bool _inverseValid;

    int _version;

    /// <summary>Told of every change to the local values: an animator holding a pose on this part skips checking it otherwise.</summary>
    internal PoseWatch? PoseWatch;

    /// <summary>Set once a collider or rigid body lives on this transform: its moves count in <see cref="PhysicsMoves"/>.</summary>
    internal bool PhysicsWatched;

    /// <summary>
    /// Bumped when a transform the physics follows goes out of date; the physics skips its sweep over every body
    /// and collider before a query when this has not changed since its last one.
    /// </summary>
    internal static int PhysicsMoves;

    /// <summary>
    /// Bumped whenever this transform or an ancestor moves; renderers and caches compare it. Reading it brings the
    /// transform up to date, which is what lets a move stop marking at a subtree that is already out of date: every
    /// transform below an out-of-date one is out of date too, and none of them has shown its version since.
    /// </summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    public Transform? Parent => _parent;
    public int ChildCount => Children.Count;
    public Transform Root => _parent?.Root ?? this;

    public Transform GetChild(int index) => Children[index];

    public IReadOnlyList<Transform> GetChildren() => Children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touched(); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touched(); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touched(); MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Vec.ToEuler(_localRotation);
        set => LocalRotation = Vec.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Vec.ToEuler(Rotation);
        set => Rotation = Vec.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!_inverseValid)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseValid = true;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Scale of the whole chain, ignoring skew (as the common engines' lossyScale).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vec.Forward, Rotation);
    public Vector3 Right => Vector3.Transform(Vec.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Vec.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            // The physics writes every moving body's pose this way after each step.
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
            Touched();
            MarkDirty();
            return;
        }
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Vec.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget, Vector3? up = null)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Vec.LookRotation(d, up);
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child '{parent!.GameObject.Name}'.");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        var wasLive = GameObject.IsLive;
        _parent?.Children.Remove(this);
        if (_parent == null) GameObject.Scene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null)
        {
            parent.Children.Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Touched();
            MarkDirty();
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
        if (!wasLive && GameObject.IsLive) GameObject.ActivateTree();
        OnParentChanged(worldPositionStays);
        static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    public int GetSiblingIndex()
        => _parent != null ? _parent.Children.IndexOf(this) : GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path of names separated by '/' ("CanvasCom/HpCanvas"). Inactive objects are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant with the name at any depth, depth first in child order.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in Children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>The path from the scene root, e.g. "Manager/CanvasCom/Canvas".</summary>
    public string GetPath() => _parent == null ? GameObject.Name : _parent.GetPath() + "/" + GameObject.Name;

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Called after re-parenting; UI rects lay themselves out against the new parent (or keep their place).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }

    void Touched()
    {
        if (PoseWatch != null) PoseWatch.Touched = true;
    }

    internal void MarkDirty()
    {
        // Already out of date: so is everything below it (bringing a transform up to date brings its ancestors up
        // first), and nobody has read a version of any of them since, so there is nothing left to mark. An animated
        // model moves several parts of one chain a frame, and the physics writes a body's position and turn.
        if (_dirty) return;
        _dirty = true;
        _version++;
        if (PhysicsWatched) Interlocked.Increment(ref PhysicsMoves);
        var children = Children;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called when this transform or an ancestor changes after this one was last brought up to date.</summary>
    protected virtual void OnTransformChanged() { }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _inverseValid = false;
        _dirty = false;
    }
}
