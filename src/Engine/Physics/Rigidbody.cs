using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Menagerie.Engine;

/// <summary>
/// Puts the object under physics: gravity, forces, contacts. After each physics step the body's pose is written to the
/// transform; moving the transform yourself teleports the body at the next step (or query). Colliders on the object and
/// its children (up to another rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _maxAngularVelocity = 7f;
    float _sleepThreshold;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Bookkeeping of the physics world; valid while World is set.
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 Com;
    internal JSymmetricMatrix UnitInertia = JSymmetricMatrix.Identity;
    internal bool NeedsRebuild;
    internal int SyncedVersion = int.MinValue;
    internal float DampingStep = -1f;
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;
    internal bool DrivenThisStep;
    internal Vector3 DriveTarget;
    internal Quaternion DriveRotation;
    internal Vector3 PreStepVelocity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;

    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be finite.");
            if (m == _mass) return;
            _mass = m;
            if (Body != null) World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            var d = NonNegative(value, nameof(Drag));
            if (d == _drag) return;
            _drag = d;
            DampingStep = -1f;
        }
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the spin.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            var d = NonNegative(value, nameof(AngularDrag));
            if (d == _angularDrag) return;
            _angularDrag = d;
            DampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Body?.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body is moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform; velocities and forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            if (value)
            {
                Body.MotionType = MotionType.Kinematic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            else
            {
                Body.MotionType = MotionType.Dynamic;
                World!.ApplyMass(this);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World axes the body may not move or turn along. Freezing keeps the current pose: set it first.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body != null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// A body moving and turning slower than this (units and radians per second) for a second goes to rest until
    /// something pushes, moves or wakes it; a resting body costs the physics almost nothing. 0, the default, keeps it
    /// awake for ever, so the contact-stay and trigger callbacks of a body lying still keep coming.
    /// </summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            var v = NonNegative(value, nameof(SleepThreshold));
            if (v == _sleepThreshold) return;
            _sleepThreshold = v;
            if (Body != null) ApplySleep(Body);
        }
    }

    void ApplySleep(RigidBody body)
    {
        if (_sleepThreshold > 0f)
        {
            body.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
            body.DeactivationTime = TimeSpan.FromSeconds(1);
        }
        else body.DeactivationTime = TimeSpan.FromDays(1);
    }

    /// <summary>The spin is clamped to this many radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = NonNegative(value, nameof(MaxAngularVelocity));
    }

    /// <summary>World velocity in units per second; ignored while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException("Velocity must be finite.", nameof(value));
            if (_isKinematic) return;
            if (Body != null) Body.Velocity = value.ToJ();
            else _velocity = value;
        }
    }

    /// <summary>World spin in radians per second; ignored while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException("Angular velocity must be finite.", nameof(value));
            if (_isKinematic) return;
            var v = ClampSpin(value);
            if (Body != null) Body.AngularVelocity = v.ToJ();
            else _angularVelocity = v;
        }
    }

    /// <summary>Where the body is (its transform origin); setting it teleports body and transform at once.</summary>
    public Vector3 Position
    {
        get
        {
            if (!Prepare()) return Transform.Position;
            return Body!.Position.ToN() - Vector3.Transform(Com, Body.Orientation.ToN());
        }
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException("Position must be finite.", nameof(value));
            Transform.Position = value;
            if (Prepare()) World!.SyncBodyFromTransform(this);
        }
    }

    public Quaternion Rotation
    {
        get => Prepare() ? Body!.Orientation.ToN() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Prepare()) World!.SyncBodyFromTransform(this);
        }
    }

    /// <summary>Centre of mass relative to the transform origin, along the body's axes (from its solid colliders).</summary>
    public Vector3 CenterOfMass => Prepare() ? Com : Vector3.Zero;

    public Vector3 WorldCenterOfMass => Prepare() ? Body!.Position.ToN() : Transform.Position;

    /// <summary>Moves the body to a point during the next physics step; a kinematic body pushes what is in its way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) throw new ArgumentException("Position must be finite.", nameof(position));
        MoveTarget = position;
    }

    /// <summary>Turns the body to a rotation during the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => RotateTarget = Quaternion.Normalize(rotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) throw new ArgumentException("Force must be finite.", nameof(force));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; return;
            case ForceMode.Acceleration: PendingAcceleration += force; return;
        }
        var dv = mode == ForceMode.Impulse ? force / _mass : force;
        Velocity += dv;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>As <see cref="AddForce(Vector3, ForceMode)"/>, with the force given along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>A torque in world axes; <see cref="ForceMode.Impulse"/> is an angular impulse (a change of angular momentum).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) throw new ArgumentException("Torque must be finite.", nameof(torque));
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; return;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; return;
        }
        var dw = mode == ForceMode.Impulse ? ApplyInverseInertia(torque) : torque;
        AngularVelocity += dw;
    }

    /// <summary>As <see cref="AddTorque(Vector3, ForceMode)"/>, with the torque given along the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Lets the body rest until something touches or moves it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public bool IsSleeping() => Body != null && !Body.IsActive;

    /// <summary>The inverse world inertia applied to a vector: the spin an angular impulse gives.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        if (!Prepare()) return worldVector / _mass;
        var r = Body!.Orientation.ToN();
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(r));
        var inv = Body.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inv, local), r);
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        var max = _maxAngularVelocity;
        var sq = w.LengthSquared();
        return sq > max * max && sq > 0f ? w * (max / MathF.Sqrt(sq)) : w;
    }

    /// <summary>Brings the body up to date with pending structure and transform changes; false while it has none.</summary>
    bool Prepare()
    {
        if (Body == null || World == null) return false;
        World.PrepareBody(this);
        return Body != null;
    }

    internal void ApplyStateTo(RigidBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = false;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.Friction = PhysicsWorld.DefaultFriction;
        ApplySleep(body);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
        DampingStep = -1f;
    }

    /// <summary>Keeps the last velocities so a body switched off and on again (or moved to another scene) goes on moving.</summary>
    internal void KeepStateFrom(RigidBody body)
    {
        _velocity = body.Velocity.ToN();
        _angularVelocity = body.AngularVelocity.ToN();
    }

    /// <summary>Switched off: it starts from rest when switched on again.</summary>
    internal void ClearMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = PendingAcceleration = PendingTorque = PendingAngularAcceleration = Vector3.Zero;
        MoveTarget = null;
        RotateTarget = null;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static float NonNegative(float v, string name)
        => float.IsFinite(v) && v >= 0f ? v : throw new ArgumentOutOfRangeException(name, $"{name} must be zero or more.");

    protected internal override void OnEnable() => PhysicsSystem.Get().WorldFor(GameObject.Scene!).AddRigidbody(this);

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);
}
