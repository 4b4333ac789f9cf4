using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Menagerie.Engine;

/// <summary>
/// A solid or trigger volume. Without a <see cref="Rigidbody"/> on the object or a parent it is static and follows its
/// transform when that moves; with one, it becomes a shape of that body (several colliders make one compound body).
/// Switching it off, hiding its object or destroying it ends its contacts, and its partners get their exit callbacks.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;
    float _friction = PhysicsWorld.DefaultFriction;

    // Bookkeeping of the physics world; valid while World is set.
    internal int Id;
    internal int Stamp;
    internal PhysicsWorld? World;
    internal Rigidbody? Host;
    internal RigidBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal int Layer;
    internal bool NeedsResolve;
    internal bool NeedsStaticBuild;
    internal int SeenVersion = int.MinValue;
    internal int GeometryVersion;
    internal int BuiltGeometryVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation;

    /// <summary>A trigger reports overlaps (<see cref="Component.OnTriggerEnter"/>) instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>
    /// How hard the surface of a static collider grips what slides on it; a contact grips with the larger of its two
    /// surfaces' friction. The colliders of a rigid body grip with the default.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite number of at least 0.");
            _friction = value;
            if (StaticBody != null) StaticBody.Friction = value;
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; GeometryChanged(); } }
    }

    /// <summary>The rigid body that carries this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (World == null) return null;
            World.Flush();
            return Host;
        }
    }

    /// <summary>The world-space box around the volume (empty while the collider is off).</summary>
    public Bounds Bounds
    {
        get
        {
            if (World == null) return default;
            World.PrepareCollider(this);
            var body = Host?.Body ?? StaticBody;
            if (Shape == null || body == null) return default;
            var ori = body.Orientation;
            var pos = body.Position;
            Shape.CalculateBoundingBox(in ori, in pos, out JBoundingBox box);
            var b = new Bounds();
            b.SetMinMax(box.Min.ToN(), box.Max.ToN());
            return b;
        }
    }

    /// <summary>The shape sized by <paramref name="scale"/>, centred on its own origin, in this collider's frame.</summary>
    internal abstract RigidBodyShape CreateShape(Collider? owner, Vector3 scale);

    /// <summary>Turn from the collider's frame to the shape's own axes (capsules stand along Y).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Volume at the given scale; weights the centre of mass of compound bodies.</summary>
    internal abstract float Volume(Vector3 scale);

    internal Vector3 AbsScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }

    /// <summary>Tells the world the size or centre changed.</summary>
    protected void GeometryChanged()
    {
        GeometryVersion++;
        World?.OnGeometryChanged(this);
    }

    protected internal override void OnEnable()
    {
        Layer = GameObject.Layer;
        GameObject.LayerChanged += OnLayerChanged;
        PhysicsSystem.Get().WorldFor(GameObject.Scene!).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.LayerChanged -= OnLayerChanged;
        World?.RemoveCollider(this);
    }

    void OnLayerChanged(GameObject go)
    {
        Layer = go.Layer;
        World?.OnLayerChanged(this);
    }

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; GeometryChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var s = _size * scale;
        return new BoxColliderShape(owner, new JVector(Positive(MathF.Abs(s.X)), Positive(MathF.Abs(s.Y)), Positive(MathF.Abs(s.Z))));
    }

    internal override float Volume(Vector3 scale)
    {
        var s = _size * scale;
        return MathF.Abs(s.X * s.Y * s.Z);
    }
}

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; GeometryChanged(); } }
    }

    float Scaled(Vector3 scale) => Positive(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale) => new SphereColliderShape(owner, Scaled(scale));

    internal override float Volume(Vector3 scale)
    {
        var r = Scaled(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}

/// <summary>A capsule collider: <see cref="Height"/> is the full length, caps included, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; GeometryChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; GeometryChanged(); } }
    }

    /// <summary>The axis the capsule lies along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (X), 1 (Y) or 2 (Z).");
            if (_direction != value) { _direction = value; GeometryChanged(); }
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    void Scaled(Vector3 scale, out float radius, out float length)
    {
        float along, across;
        switch (_direction)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        radius = Positive(MathF.Abs(_radius) * across);
        length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
    }

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        Scaled(scale, out var r, out var len);
        return new CapsuleColliderShape(owner, r, len);
    }

    internal override float Volume(Vector3 scale)
    {
        Scaled(scale, out var r, out var len);
        return MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
    }
}
