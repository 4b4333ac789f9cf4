using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Menagerie.Bench;

/// <summary>
/// The floor a battle is measured against: a plain Jitter2 world with the battle's own bodies and nothing of the
/// engine or the game. Each unit is its collider's shape with the battle's mass, drag and upright lock, driven straight
/// at the nearest living foe at its own speed until it reaches it; it dies at the very step it died in the battle,
/// becoming a free body under gravity that meets only the ground and may sleep, as the battle's corpses do. Same
/// deterministic single-threaded step, same layer rules (the living ignore the ground and the dead; the dead meet
/// only the ground).
/// </summary>
sealed class BareBattleWorld : IBroadPhaseFilter
{
    public sealed record Unit(Vector3 Start, float Yaw, bool Player, float Speed, float Radius, float Height, Vector3 Box, Vector3 Center, bool Capsule, int DeathStep);

    const byte Ground = 0, Living = 1, Dead = 2;

    sealed class Body(Unit unit, RigidBody rb)
    {
        public readonly Unit Unit = unit;
        public readonly RigidBody Rb = rb;
        public byte Layer = Living;
    }

    const float Step = 0.02f;
    const float Reach = 1.4f;
    const float WalkFactor = 40f;
    const float Turn = 10f;

    readonly World _world = new() { SolveMode = SolveMode.Deterministic };
    readonly List<Body> _bodies = new();

    public BareBattleWorld(IReadOnlyList<Unit> units)
    {
        _world.BroadPhaseFilter = this;
        var ground = _world.CreateRigidBody();
        ground.AddShape(new BoxShape(400f, 1f, 400f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        foreach (var u in units)
        {
            var rb = _world.CreateRigidBody();
            RigidBodyShape shape = u.Capsule ? new CapsuleShape(u.Radius, MathF.Max(0f, u.Height - 2f * u.Radius)) : new BoxShape(u.Box.X, u.Box.Y, u.Box.Z);
            rb.AddShape(u.Center == Vector3.Zero ? shape : new TransformedShape(shape, new JVector(u.Center.X, u.Center.Y, u.Center.Z)));
            rb.Position = new JVector(u.Start.X, 0f, u.Start.Z);
            rb.Orientation = JQuaternion.CreateRotationY(u.Yaw * MathF.PI / 180f);
            rb.SetMassInertia(4f);
            var d = 4f * Step / (1f + 4f * Step);
            rb.Damping = (d, d);
            rb.AffectedByGravity = false;
            rb.AllowedMotion = MotionAxes.PlaneXZ;
            rb.DeactivationTime = TimeSpan.FromDays(1);
            var b = new Body(u, rb);
            rb.Tag = b;
            _bodies.Add(b);
        }
        // As the battle does, one step before the clock starts (the first step pays for the JIT).
        _world.Step(Step, false);
    }

    /// <summary>Runs <paramref name="steps"/> steps; returns the time of each (the driving and the world step).</summary>
    public List<double> Run(int steps)
    {
        var times = new List<double>(steps);
        for (var s = 0; s < steps; s++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Drive(s);
            _world.Step(Step, false);
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        return times;
    }

    void Drive(int step)
    {
        foreach (var b in _bodies)
        {
            if (b.Layer != Living) continue;
            var rb = b.Rb;
            if (b.Unit.DeathStep >= 0 && step >= b.Unit.DeathStep)
            {
                // The battle's death physics: free to fall and topple, light, almost no drag, meets only the ground.
                b.Layer = Dead;
                rb.AllowedMotion = MotionAxes.All;
                rb.AffectedByGravity = true;
                rb.SetMassInertia(1.2f);
                var d = 0.1f * Step / (1f + 0.1f * Step);
                rb.Damping = (d, d);
                rb.DeactivationTime = TimeSpan.FromSeconds(1);
                rb.DeactivationThreshold = (0.3f, 0.3f);
                foreach (var c in rb.Contacts.ToArray()) _world.Remove(c);
                continue;
            }
            var p = rb.Position;
            Body? foe = null;
            var best = float.MaxValue;
            foreach (var o in _bodies)
            {
                if (o.Layer != Living || o.Unit.Player == b.Unit.Player) continue;
                var q = o.Rb.Position;
                var dx = q.X - p.X;
                var dz = q.Z - p.Z;
                var dd = dx * dx + dz * dz;
                if (dd < best) { best = dd; foe = o; }
            }
            if (foe == null || best < Reach * Reach)
            {
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                continue;
            }
            var to = foe.Rb.Position - p;
            var len = MathF.Sqrt(best);
            var dir = new JVector(to.X / len, 0f, to.Z / len);
            rb.Velocity = dir * (Step * b.Unit.Speed * WalkFactor);
            // Turn towards the foe by spinning about the vertical, as a physics body naturally would.
            var fwd = JVector.Transform(JVector.UnitZ, rb.Orientation);
            var cross = fwd.Z * dir.X - fwd.X * dir.Z;
            var angle = MathF.Atan2(cross, fwd.X * dir.X + fwd.Z * dir.Z);
            rb.AngularVelocity = new JVector(0f, Math.Clamp(angle * Turn, -Turn, Turn), 0f);
        }
    }

    static byte LayerOf(IDynamicTreeProxy p) => (p as RigidBodyShape)?.RigidBody?.Tag is Body b ? b.Layer : Ground;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = LayerOf(proxyA);
        var b = LayerOf(proxyB);
        if (a == Ground || b == Ground) return a == Dead || b == Dead;
        return a == Living && b == Living;
    }
}
