/*
 * Times the physics step apart from the rest of the frame. Run lines up two crowds of Walkers
 * whose goals lie behind each other, so they must push through. StepClock records the time and
 * allocated bytes at the end of the FixedUpdate phase, and the PhysicsStep handler takes the
 * difference once the step is done. After one unmeasured tick, the run reports timings,
 * allocations and a hash of the final positions.
 */
using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    static partial void RegisterPhysics() => Program.Add("physics", PhysicsBench.Run);
}

/// <summary>
/// Two crowds of capsule units walk into each other and push, as a battle does: frozen upright bodies driven by
/// velocity, turning each step, with a contact-stay listener on every unit. Times the physics step alone.
/// Options: --units N (300), --seconds S (60).
/// </summary>
static class PhysicsBench
{
    sealed class Walker : Component
    {
        public Rigidbody Body = null!;
        public Vector3 Goal;
        public int Touches;

        protected override void FixedUpdate()
        {
            var to = Goal - Transform.Position;
            to.Y = 0f;
            // The limit is a squared distance, so a walker stops within 0.1 of its goal. Returning
            // here also keeps a zero vector from reaching Normalize, which would give NaN.
            if (to.LengthSquared() < 0.01f) { Body.Velocity = Vector3.Zero; return; }
            var dir = Vector3.Normalize(to);
            // Speed is 120 times the step length: a step of 0.02 s would give 2.4 units a second.
            Body.Velocity = dir * Time.fixedDeltaTime * 3f * 40f;
            var look = Vec.LookRotation(dir);
            // Turns by a share of the angle still left, so the turn eases out; a 0.02 s step would
            // cover a tenth of it.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Time.fixedDeltaTime * 5f);
        }

        protected override void OnCollisionStay(Collision collision) => Touches++;
    }

    /// <summary>Marks the start of the physics step: it runs after every other FixedUpdate.</summary>
    sealed class StepClock : Component
    {
        public long Begin, BeginBytes;

        /// <summary>
        /// Bytes are read first and time last, and the handler reads them in the reverse order, so
        /// the timed span excludes the byte counter calls.
        /// </summary>
        protected override void FixedUpdate()
        {
            BeginBytes = GC.GetAllocatedBytesForCurrentThread();
            Begin = Stopwatch.GetTimestamp();
        }
    }

    public static int Run(string[] args)
    {
        var units = 300;
        var seconds = 60f;
        // Reads name and value pairs; an unknown name is skipped with its value, and a last name
        // without a value is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--units") units = int.Parse(args[i + 1]);
            else if (args[i] == "--seconds") seconds = float.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.ToConsole = false;
        using var host = new GameHost();

        var ground = new GameObject("Ground") { Tag = Tags.GROUND };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at y 0, where the walkers stand.
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var walkers = new List<Walker>();
        var perSide = units / 2;
        // With 300 units each side has 150, in 13 columns. An odd unit goes to the second side. At
        // least 2 units are needed, or columns would be 0 and the modulo below would throw.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(perSide));
        for (var side = 0; side < 2; side++)
            for (var i = 0; i < (side == 0 ? perSide : units - perSide); i++)
            {
                var x = (i % columns - columns / 2f) * 1.3f;
                // The front rows stand at 4 and -4, and each further row is 1.3 behind.
                var z = (i / columns) * 1.3f + 4f;
                var start = new Vector3(x, 0f, side == 0 ? -z : z);
                var go = new GameObject(side == 0 ? "P" + i : "E" + i) { Layer = side == 0 ? Layers.PLAYER : Layers.ENEMY };
                go.Transform.SetPositionAndRotation(start, Vec.Euler(0f, side == 0 ? 0f : 180f, 0f));
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 4f;
                rb.Drag = 4f;
                rb.AngularDrag = 4f;
                rb.UseGravity = false;
                rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Center = new Vector3(0f, 1f, 0f);
                var w = go.AddComponent<Walker>();
                w.Body = rb;
                // The goal is the start mirrored in z, which sends every walker straight through
                // the other crowd.
                w.Goal = new Vector3(x, 0f, side == 0 ? z : -z);
                walkers.Add(w);
            }
        // Created after all the walkers, in keeping with StepClock's rule of running last; keep it
        // there.
        var clock = new GameObject("Clock").AddComponent<StepClock>();

        var steps = (int)MathF.Round(seconds / Time.fixedDeltaTime);
        // Both lists get their full capacity up front, so they don't grow and allocate during the
        // measured run.
        var times = new List<double>(steps);
        var bytes = new List<long>(steps);
        var measuring = false;
        host.PhysicsStep += _ =>
        {
            if (!measuring) return;
            var end = Stopwatch.GetTimestamp();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - clock.BeginBytes);
            times.Add((end - clock.Begin) * 1000.0 / Stopwatch.Frequency);
        };

        // The first steps pay for the JIT; a battle steps the world once before it starts.
        host.Tick(Time.fixedDeltaTime);
        measuring = true;
        var gcBefore = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) host.Tick(Time.fixedDeltaTime);
        wall.Stop();
        var gcs = GC.CollectionCount(0) - gcBefore;

        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[(int)(times.Count * 0.99)];
        var touches = walkers.Sum(w => w.Touches);
        // Mixes the exact bits of x and z in walker order, so a difference in the last bit of one
        // position normally shows. Use it to tell whether a change altered the simulation.
        var hash = walkers.Aggregate(17L, (h, w) => h * 31 + BitConverter.SingleToInt32Bits(w.Transform.Position.X) + BitConverter.SingleToInt32Bits(w.Transform.Position.Z));
        // Walkers start at y 0 with that axis frozen, so this shows how well the constraint held.
        var maxY = walkers.Max(w => MathF.Abs(w.Transform.Position.Y));
        Console.WriteLine($"physics: {units} capsule units, {steps} steps of {Time.fixedDeltaTime * 1000f:F0} ms ({seconds:F0} s simulated)");
        Console.WriteLine($"  step time   median {median:F3} ms   p99 {p99:F3} ms   max {times[^1]:F3} ms   (whole run {wall.Elapsed.TotalSeconds:F2} s wall)");
        Console.WriteLine($"  allocations mean {bytes.Average():F0} B/step   median {Median(bytes)} B/step   max {bytes.Max()} B/step   gen0 collections {gcs}");
        Console.WriteLine($"  contact-stay callbacks {touches} ({touches / (double)steps:F0} per step); largest |y| {maxY:E1}; final state hash {hash:X16}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy and leaves the list in step order. For an even count it takes the upper middle:
    /// the third smallest of four.
    /// </summary>
    static long Median(List<long> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
