/*
 * Builds a physics demonstration scene and the units that move in it. Register hands Build to the
 * scene manager under SceneName, and Build sets up camera, light, ground, falling boxes and twelve
 * units made by DemoUnit.Create. Each unit then runs by itself from FixedUpdate and is in one of
 * two states, told apart by Flying. While walking, the code sets its velocity every step;
 * KnockBack frees the body and leaves it to the physics, and Recover takes it back. Both
 * transitions reset the shared timer _clock.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.App.Demos;

/// <summary>
/// A small scene that shows the physics at work: boxes drop and stack on a lit ground, and two squads of capsule
/// units walk into each other, push, and every few seconds get knocked into the air, land and get back up.
/// </summary>
public static class PhysicsDemo
{
    public const string SceneName = "PhysicsDemo";

    public static void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.88f);
        cam.Transform.Position = new Vector3(0f, 15f, -24f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Vec.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        GameLayerSetup.Register();   // this scene uses the game's layers but none of its code
        var ground = new GameObject("Ground") { Tag = Tags.GROUND, Layer = Layers.GROUND };
        // For a cube of side 1 scaled like this, the centre at -0.5 puts the top at height 0,
        // where the units have their feet.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>().Set(Mesh.Cube, new Color(0.47f, 0.66f, 0.36f));

        // Three towers of boxes dropped from above: they fall, settle and stack.
        var boxColors = new[] { new Color(0.86f, 0.55f, 0.30f), new Color(0.93f, 0.78f, 0.40f), new Color(0.72f, 0.42f, 0.32f) };
        for (var tower = 0; tower < 3; tower++)
            for (var level = 0; level < 4; level++)
            {
                var box = new GameObject($"Box{tower}_{level}");
                // Towers stand at x -8, 0 and 8, with boxes at heights 2, 3.6, 5.2 and 6.8. At 1.4
                // high they start 0.2 apart, so none overlap at first, and the turn of 23 degrees
                // a level makes them land askew.
                box.Transform.SetPositionAndRotation(
                    new Vector3(-8f + tower * 8f, 2f + level * 1.6f, 9f),
                    Vec.Euler(0f, level * 23f + tower * 11f, 0f));
                box.Transform.LocalScale = new Vector3(1.4f);
                var rb = box.AddComponent<Rigidbody>();
                rb.Mass = 2f;
                box.AddComponent<BoxCollider>();
                box.AddComponent<MeshRenderer>().Set(Mesh.Cube, boxColors[(tower + level) % boxColors.Length]);
            }

        // Two squads that walk back and forth through each other.
        for (var side = 0; side < 2; side++)
            for (var i = 0; i < 6; i++)
            {
                // Six units from x -6.25 to 6.25; the second squad is shifted by 0.6, so the two
                // meet off centre and push past each other.
                var x = -6.25f + i * 2.5f;
                var z = side == 0 ? -6f : 4f;
                var unit = DemoUnit.Create(side == 0 ? $"Player{i}" : $"Enemy{i}", side == 0, new Vector3(x + side * 0.6f, 0f, z));
                // Different for all twelve, from 3 to 6.85 seconds, so they are not thrown up in
                // unison. Setting it after Create is early enough, because FixedUpdate reads it
                // afresh each step.
                unit.KnockEvery = 3f + i * 0.7f + side * 0.35f;
            }
    }

    static void Set(this MeshRenderer r, Mesh mesh, Color color)
    {
        r.Mesh = mesh;
        r.Color = color;
    }
}

/// <summary>A demo unit: walks by velocity while frozen upright, is knocked back now and then, recovers when it has been down a while.</summary>
public sealed class DemoUnit : Component
{
    /// <summary>
    /// Leaves sliding along the ground and turning about the vertical axis free, which is all that
    /// walking needs.
    /// </summary>
    const RigidbodyConstraints Upright = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    Rigidbody _body = null!;
    /// <summary>
    /// The two ends of the walk: players go between z -6 and 6, enemies between 4 and -8, each
    /// keeping its starting x.
    /// </summary>
    Vector3 _home, _away;
    bool _outbound = true;
    /// <summary>
    /// Seconds since the last knock or recovery. It also runs during a flight, but Recover sets it
    /// to 0, so each walk lasts a full KnockEvery.
    /// </summary>
    float _clock;
    /// <summary>
    /// Seconds spent in one stretch at height 3.5 or below while flying.
    /// </summary>
    float _lowFor;
    System.Random _rng = new(1);
    ParticleSystem? _dust;
    TrailRenderer? _trail;

    /// <summary>Seconds between knock-backs.</summary>
    public float KnockEvery { get; set; } = 4f;

    public bool Flying { get; private set; }

    /// <summary>How many times it was knocked into the air and got back up.</summary>
    public int Recoveries { get; private set; }

    public static DemoUnit Create(string name, bool player, Vector3 feet)
    {
        var go = new GameObject(name) { Tag = player ? Tags.PLAYER : Tags.ENEMY, Layer = player ? Layers.PLAYER : Layers.ENEMY };
        go.Transform.SetPositionAndRotation(feet, Vec.Euler(0f, player ? 0f : 180f, 0f));
        go.AddComponent<Rigidbody>();
        var cap = go.AddComponent<CapsuleCollider>();
        // Collider and visible body are both raised by 1, so the object's own position is at its
        // feet and height 0 means standing.
        cap.Center = new Vector3(0f, 1f, 0f);
        var body = MeshRenderer.CreatePrimitive("Body", Mesh.Capsule, player ? new Color(0.30f, 0.52f, 0.86f) : new Color(0.86f, 0.33f, 0.30f), go.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var nose = MeshRenderer.CreatePrimitive("Nose", Mesh.Sphere, new Color(0.95f, 0.92f, 0.85f), go.Transform);
        nose.Transform.LocalPosition = new Vector3(0f, 1.5f, 0.45f);
        nose.Transform.LocalScale = new Vector3(0.3f);
        // Dust kicked up on take-off and landing, simulated in the world so it stays where it was kicked up.
        var dustGo = new GameObject("Dust", go.Transform);
        var dust = dustGo.AddComponent<ParticleSystem>();
        // With no autoplay, no loop and a rate of 0, the dust comes only from the bursts in Kick.
        // The limit of 48 holds two bursts of 24.
        dust.PlayOnAwake = false;
        dust.Loop = false;
        dust.EmissionRate = 0f;
        dust.SimulationSpace = ParticleSimulationSpace.World;
        dust.Shape = ParticleShape.Hemisphere;
        dust.ShapeRotation = new Vector3(-90f, 0f, 0f);
        dust.ShapeRadius = 0.5f;
        dust.StartLifetime = new FloatRange(0.5f, 0.9f);
        dust.StartSpeed = new FloatRange(1.5f, 3.5f);
        dust.StartSize = new FloatRange(0.6f, 1.0f);
        dust.StartColor = new ColorRange(new Color(0.62f, 0.50f, 0.36f), new Color(0.80f, 0.70f, 0.55f));
        dust.ColorOverLifetime = Gradient.FadeOut(Color.White);
        dust.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        dust.GravityModifier = 0.3f;
        dust.Drag = 2f;
        dust.MaxParticles = 48;

        // A ribbon behind the unit while it flies.
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0f;
        trail.ColorGradient = Gradient.FadeOut(player ? new Color(0.35f, 0.6f, 1f) : new Color(1f, 0.45f, 0.35f));
        trail.Emitting = false;

        // Added after the Rigidbody, which Awake looks up. The fields below are set only once
        // AddComponent has returned, so Awake must not count on them; that is why Recover checks
        // the trail for null.
        var unit = go.AddComponent<DemoUnit>();
        unit._dust = dust;
        unit._trail = trail;
        unit._home = feet;
        unit._away = new Vector3(feet.X, 0f, player ? 6f : -8f);
        // The seed follows from the name, so a unit draws the same sequence of knocks in each run.
        // The mask keeps it between 0 and 65535.
        unit._rng = new System.Random(GameRandom.StableHash(name) & 0xFFFF);
        return unit;
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>()!;
        Recover();
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        _clock += dt;
        if (Flying)
        {
            // Rising above 3.5 starts the count again. A flight that stays below that height
            // therefore ends 1.5 seconds after take-off, landed or not.
            _lowFor = Transform.Position.Y > 3.5f ? 0f : _lowFor + dt;
            if (_lowFor >= 1.5f) { Recover(); Recoveries++; Kick(); }
            return;
        }
        // Returns before the walking code, which would overwrite the velocity that the knock has
        // just given.
        if (_clock >= KnockEvery) { KnockBack(); return; }

        var goal = _outbound ? _away : _home;
        var to = goal - Transform.Position;
        to.Y = 0f;
        // Turns round within 0.5 of the goal, as 0.25 is the squared distance. This step still
        // heads for the old goal; the next one uses the new.
        if (to.LengthSquared() < 0.25f) _outbound = !_outbound;
        // Normalising a zero vector would give NaN, so a unit exactly on its goal keeps its
        // present heading.
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Transform.Forward;
        // The speed contains the step length: steps of 0.02 s give 2.4 units a second, so changing
        // the fixed step changes the walking speed too.
        _body.Velocity = dir * dt * 3f * 40f;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Vec.LookRotation(dir), dt * 6f);
    }

    void Kick()
    {
        if (_dust == null) return;
        _dust.Transform.Position = new Vector3(Transform.Position.X, 0.1f, Transform.Position.Z);
        _dust.Emit(24);
    }

    void KnockBack()
    {
        Kick();
        // Cleared before it emits, so the ribbon does not reach back to where the last flight
        // ended.
        if (_trail != null) { _trail.Clear(); _trail.Emitting = true; }
        _clock = 0f;
        Flying = true;
        _lowFor = 0f;
        _body.UseGravity = true;
        _body.Mass = 1.2f;
        _body.Drag = 0f;
        _body.AngularDrag = 0f;
        // Mass, drag and constraints are changed before the forces, because a body still frozen in
        // height could not take off.
        _body.Constraints = RigidbodyConstraints.None;
        var s = 4.2f + (float)_rng.NextDouble() * 0.3f;
        // An impulse changes speed by its size over the mass: 4 to 5 over 1.2 gives about 3.3 to
        // 4.2 upwards. In the backward push below, the factor 1.2 cancels the mass, so the speed
        // gained is s itself.
        _body.AddForce(Vector3.UnitY * (4f + (float)_rng.NextDouble()), ForceMode.Impulse);
        _body.AddRelativeForce(new Vector3(0f, 0f, -1f) * 1.2f * s, ForceMode.Impulse);
        _body.MaxAngularVelocity = 10f;
        // Each factor is -1 or 1 and never 0, so the unit tumbles about both axes, in one of four
        // directions.
        _body.AddRelativeTorque(new Vector3(_rng.Next(2) * 2 - 1, 0f, _rng.Next(2) * 2 - 1), ForceMode.Impulse);
    }

    /// <summary>Back on its feet: upright, at height 0, light and slow to slide, position y and tilt frozen.</summary>
    void Recover()
    {
        Flying = false;
        if (_trail != null) _trail.Emitting = false;
        _clock = 0f;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Mass = 1f;
        _body.Drag = 1f;
        _body.AngularDrag = 1f;
        _body.UseGravity = false;
        var p = Transform.Position;
        // Height and tilt are reset before the constraints return, since freezing holds the body
        // as it is and would otherwise fix it leaning or in mid-air. Only the heading is kept.
        Transform.SetPositionAndRotation(new Vector3(p.X, 0f, p.Z), Vec.Euler(0f, Transform.EulerAngles.Y, 0f));
        _body.Constraints = Upright;
    }
}
