using GameTime = Menagerie.Engine.Time;

namespace Menagerie.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the object (a glow around a unit).</summary>
    Local,
    /// <summary>Particles stay where they were born (smoke behind a rocket, dust on the ground).</summary>
    World,
}

/// <summary>Where particles start and which way they fly, about the object's +Z axis (turned by <see cref="ParticleSystem.ShapeRotation"/>).</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards (radius 0: a point burst).</summary>
    Sphere,
    /// <summary>The +Z half of the ball.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, fanning out up to <see cref="ParticleSystem.ConeAngle"/> along +Z.</summary>
    Cone,
}

public enum ParticleRenderMode
{
    /// <summary>Quads that face the camera.</summary>
    Billboard,
    /// <summary>Quads stretched along the velocity (sparks, muzzle streaks).</summary>
    Stretched,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>At <paramref name="Time"/> seconds into each cycle, emit <paramref name="Count"/> particles at once.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle. Positions and velocities are in the system's simulation space; rotation in degrees about the view axis.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A CPU particle system: a fixed buffer of <see cref="MaxParticles"/> made in advance, emission over time and in
/// bursts, per-particle start values drawn from ranges, size and colour over life, gravity and drag, in world or
/// local space. Runs on game time after LateUpdate-time movement, allocates nothing per frame, and starts again
/// each time its object is shown (with <see cref="PlayOnAwake"/>), so pooled effects replay on reuse.
/// </summary>
public sealed class ParticleSystem : Component
{
    static List<ParticleSystem> Live => EngineState.Current.Live.Particles;

    Particle[] _particles;
    int _count;
    readonly List<ParticleBurst> _bursts = new();
    bool _emitting, _playing;
    float _time, _rateCarry;
    int _nextBurst;
    Vector3 _lastOrigin;
    bool _hasLastOrigin;
    EffectRandom _rng;
    uint _seed;
    float _duration = 5f;

    /// <summary>Every enabled particle system on a shown object, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> AllLive => Live;

    /// <summary>World gravity that <see cref="GravityModifier"/> scales.</summary>
    public static Vector3 Gravity { get => EngineState.Current.ParticleGravity; set => EngineState.Current.ParticleGravity = value; }

    public ParticleSystem()
    {
        _particles = new Particle[100];
        var state = EngineState.Current;
        _seed = state.ParticleSeedCounter = state.ParticleSeedCounter * 1664525u + 1013904223u;
        _rng = new EffectRandom(_seed);
    }

    // ---- settings ----

    /// <summary>Size of the particle buffer; emission beyond it is dropped. Setting it reallocates (do it while building).</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A particle system needs room for at least one particle.");
            if (value == _particles.Length) return;
            var next = new Particle[value];
            _count = Math.Min(_count, value);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Duration must be positive.");
            _duration = value;
        }
    }

    /// <summary>Start a new cycle at the end of each one; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Play whenever the object is shown (and when the system is added to a shown object).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second about the view axis.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Multiplies the start size over the particle's life (0..1).</summary>
    public AnimationCurve? SizeOverLifetime
    {
        get => _sizeOverLifetime;
        set { RefreshLooks(); _sizeOverLifetime = value; }
    }

    /// <summary>Multiplies the start colour over the particle's life (0..1).</summary>
    public Gradient? ColorOverLifetime
    {
        get => _colorOverLifetime;
        set { RefreshLooks(); _colorOverLifetime = value; }
    }

    AnimationCurve? _sizeOverLifetime;
    Gradient? _colorOverLifetime;

    // Sizes and colours over life are worked out when the particles are read (to be drawn), not every step: a run
    // with nothing to draw never needs them, and a drawn frame needs them once, however many steps it took.
    bool _looksStale;

    public float GravityModifier { get; set; }

    /// <summary>Share of the velocity lost per second (puffs that slow down).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Euler degrees that turn the shape away from the object's +Z.</summary>
    public Vector3 ShapeRotation { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public EffectBlend Blend { get; set; } = EffectBlend.Alpha;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched particles: length as a multiple of their size.</summary>
    public float LengthScale { get; set; } = 2f;

    /// <summary>Order among effects drawn alike; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Real time instead of game time (UI effects while paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The seed of this system's own random numbers; setting it restarts the sequence.</summary>
    public uint RandomSeed
    {
        get => _seed;
        set { _seed = value; _rng = new EffectRandom(value); }
    }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public ParticleSystem AddBurst(float time, int count)
    {
        if (time < 0f || count < 0) throw new ArgumentOutOfRangeException(nameof(time), "A burst needs a time and a count of zero or more.");
        var i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].Time > time) i--;
        _bursts.Insert(i, new ParticleBurst(time, count));
        return this;
    }

    public void ClearBursts() => _bursts.Clear();

    // ---- state ----

    /// <summary>Played and not stopped, and still emitting or with particles left.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            RefreshLooks();
            return new(_particles, 0, _count);
        }
    }

    void RefreshLooks()
    {
        if (!_looksStale) return;
        _looksStale = false;
        for (var i = 0; i < _count; i++) Refresh(ref _particles[i]);
    }

    /// <summary>Turns particle positions into world positions.</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    /// <summary>Still emitting or with live particles (by default also counting child systems).</summary>
    public bool IsAlive(bool withChildren = true) => _emitting || _count > 0 || (withChildren && AnyChildAlive(Transform));

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, Op.Play);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren) ForChildren(Transform, behavior == ParticleStopBehavior.StopEmittingAndClear ? Op.StopClear : Op.Stop);
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(Transform, Op.Clear);
    }

    /// <summary>Clears and plays from the start of the cycle.</summary>
    public void Restart(bool withChildren = true)
    {
        Stop(withChildren, ParticleStopBehavior.StopEmittingAndClear);
        Play(withChildren);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, 0f);
    }

    void PlaySelf()
    {
        if (!_emitting)
        {
            _time = 0f;
            _nextBurst = 0;
            _rateCarry = 0f;
            _hasLastOrigin = false;
            _emitting = true;
        }
        _playing = true;
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        _emitting = false;
        _playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    enum Op { Play, Stop, StopClear, Clear }

    static void ForChildren(Transform t, Op op)
    {
        var children = t.GetChildren();
        for (var i = 0; i < children.Count; i++)
        {
            var ps = children[i].GameObject.GetComponent<ParticleSystem>();
            if (ps != null)
            {
                switch (op)
                {
                    case Op.Play: ps.PlaySelf(); break;
                    case Op.Stop: ps.StopSelf(ParticleStopBehavior.StopEmitting); break;
                    case Op.StopClear: ps.StopSelf(ParticleStopBehavior.StopEmittingAndClear); break;
                    default: ps._count = 0; break;
                }
            }
            ForChildren(children[i], op);
        }
    }

    static bool AnyChildAlive(Transform t)
    {
        var children = t.GetChildren();
        for (var i = 0; i < children.Count; i++)
        {
            var ps = children[i].GameObject.GetComponent<ParticleSystem>();
            if (ps != null && (ps._emitting || ps._count > 0)) return true;
            if (AnyChildAlive(children[i])) return true;
        }
        return false;
    }

    // ---- frame ----

    protected internal override void OnEnable()
    {
        Live.Add(this);
        if (PlayOnAwake) { _emitting = false; PlaySelf(); }
    }

    protected internal override void OnDisable()
    {
        Live.Remove(this);
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void LateUpdate()
    {
        var dt = UseUnscaledTime ? GameTime.unscaledDeltaTime : GameTime.deltaTime;
        if (dt > 0f) Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="seconds"/> now: ages and moves particles, then emits what the time span calls for.</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) return;
        var gravity = GravityModifier == 0f ? Vector3.Zero : Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);

        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            if (!Integrate(ref p, seconds, gravity))
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            i++;
        }

        if (_emitting) EmitOver(seconds);
        if (!_emitting && _count == 0) _playing = false;
    }

    bool Integrate(ref Particle p, float dt, Vector3 gravity)
    {
        p.Age += dt;
        if (p.Age >= p.Lifetime) return false;
        p.Velocity += gravity * dt;
        if (Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        _looksStale = true;
        return true;
    }

    void Refresh(ref Particle p)
    {
        var life = p.NormalizedAge;
        p.Size = SizeOverLifetime == null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(life);
        p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(life);
    }

    /// <summary>Emission over a step: the cycle may end (or wrap) inside it; each particle is born at its own moment and aged to the step's end.</summary>
    void EmitOver(float dt)
    {
        var origin = Transform.Position;
        var from = _hasLastOrigin ? _lastOrigin : origin;
        _lastOrigin = origin;
        _hasLastOrigin = true;

        var elapsed = 0f;
        for (var guard = 0; elapsed < dt && _emitting && guard < 1000; guard++)
        {
            var step = MathF.Min(dt - elapsed, _duration - _time);
            if (step < 0f) step = 0f;

            if (EmissionRate > 0f && step > 0f)
            {
                _rateCarry += step * EmissionRate;
                var n = (int)_rateCarry;
                _rateCarry -= n;
                for (var k = 0; k < n; k++)
                {
                    var bornAt = elapsed + step * (k + 1) / n;
                    EmitBorn(from, origin, dt, bornAt);
                }
            }

            var cycleAt = _time + step;
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= cycleAt + 1e-6f)
            {
                var burst = _bursts[_nextBurst++];
                var bornAt = elapsed + MathF.Max(0f, burst.Time - _time);
                for (var k = 0; k < burst.Count; k++) EmitBorn(from, origin, dt, bornAt);
            }

            _time += step;
            elapsed += step;
            if (_time >= _duration - 1e-6f)
            {
                if (Loop) { _time = 0f; _nextBurst = 0; }
                else { _time = _duration; _emitting = false; }
            }
        }
    }

    void EmitBorn(Vector3 from, Vector3 to, float frame, float bornAt)
    {
        if (_count >= _particles.Length) return;
        var origin = frame > 0f ? Vector3.Lerp(from, to, bornAt / frame) : to;
        Spawn(origin, frame - bornAt);
    }

    /// <summary>Makes one particle at the emitter (its origin moved to <paramref name="origin"/>) and ages it by <paramref name="preAge"/>.</summary>
    void Spawn(Vector3 origin, float preAge)
    {
        if (_count >= _particles.Length) return;
        var lifetime = StartLifetime.Pick(ref _rng);
        if (!(lifetime > 0f) || preAge >= lifetime)
        {
            // Born and dead inside this step; still use the draws so the sequence does not depend on frame length.
            DrawShape(out _, out _);
            return;
        }
        DrawShape(out var localPos, out var localDir);
        var speed = StartSpeed.Pick(ref _rng);
        ref var p = ref _particles[_count++];
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(localPos) + (origin - Transform.Position);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        p.Age = 0f;
        p.Lifetime = lifetime;
        p.StartSize = StartSize.Pick(ref _rng);
        p.StartColor = StartColor.Pick(ref _rng);
        p.Rotation = StartRotation.Pick(ref _rng);
        p.AngularVelocity = AngularVelocity.Pick(ref _rng);
        if (preAge > 0f)
        {
            var gravity = GravityModifier == 0f ? Vector3.Zero : Gravity * GravityModifier;
            if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero) gravity = Transform.InverseTransformDirection(gravity);
            Integrate(ref p, preAge, gravity);
        }
        else _looksStale = true;
    }

    /// <summary>A start point and a unit direction in the object's local space.</summary>
    void DrawShape(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                var d = _rng.OnUnitSphere();
                if (Shape == ParticleShape.Hemisphere && d.Z < 0f) d.Z = -d.Z;
                direction = d;
                position = d * (ShapeRadius * MathF.Cbrt(_rng.NextFloat()));
                break;
            }
            default:
            {
                var phi = _rng.Range(0f, MathF.Tau);
                var u = _rng.NextFloat();
                var angle = ConeAngle * Mathf.Deg2Rad;
                float tilt;
                if (ShapeRadius > 0f)
                {
                    // Particles from the rim lean out the most, as if from the cone's apex behind the disc.
                    var r = MathF.Sqrt(u);
                    position = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * (ShapeRadius * r);
                    tilt = angle * r;
                }
                else
                {
                    position = Vector3.Zero;
                    var cos = 1f - u * (1f - MathF.Cos(angle));
                    tilt = MathF.Acos(Math.Clamp(cos, -1f, 1f));
                }
                var s = MathF.Sin(tilt);
                direction = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), MathF.Cos(tilt));
                break;
            }
        }
        if (ShapeRotation != Vector3.Zero)
        {
            var q = Vec.Euler(ShapeRotation);
            position = Vector3.Transform(position, q);
            direction = Vector3.Transform(direction, q);
        }
    }
}
