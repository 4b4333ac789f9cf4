/*
 * Builds a synthetic battle and reports time and allocation per frame. Run creates units that
 * share one controller from UnitController, plus particle systems and moving trails, then calls
 * its local Frame for a warm-up and again for the measured run. Frame sets the animator flags and
 * positions before it ticks the host, so each tick sees fresh input. Attack clips raise an event
 * that Striker counts, and the total is printed at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    /// <summary>
    /// Implements the hook that BenchRegistry.RegisterAll calls, and registers two further effect
    /// benches besides this one.
    /// </summary>
    static partial void RegisterEffects()
    {
        Program.Add("effects", EffectsBench.Run);
        Program.Add("battlefx", BattleEffectsBench.Run);
        Program.Add("effectspawn", EffectSpawnBench.Run);
    }
}

/// <summary>
/// Frame cost of a busy battle's animation and effects: animated units (a dozen parts, a walk/attack machine with
/// events), particle systems and bullet trails, stepped through the host at 60 frames a second.
/// `effects [units] [systems] [trails] [frames]`.
/// </summary>
public static class EffectsBench
{
    sealed class Striker : Component
    {
        public int Hits;
        /// <summary>
        /// No code calls this directly: the attack clip's event names it as a string, so rename
        /// both together.
        /// </summary>
        void SingleAttack() => Hits++;
    }

    public static int Run(string[] args)
    {
        var units = args.Length > 0 ? int.Parse(args[0]) : 200;
        var systems = args.Length > 1 ? int.Parse(args[1]) : 60;
        var trails = args.Length > 2 ? int.Parse(args[2]) : 60;
        var frames = args.Length > 3 ? int.Parse(args[3]) : 3000;

        using var host = new GameHost();
        var controller = UnitController();
        var animators = new List<Animator>();
        var strikers = new List<Striker>();
        for (var u = 0; u < units; u++)
        {
            var go = new GameObject("Unit" + u);
            var body = new GameObject("Body", go.Transform);
            foreach (var part in new[] { "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR", "EarL", "EarR", "Jaw", "Weapon" })
                new GameObject(part, body.Transform);
            strikers.Add(go.AddComponent<Striker>());
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            // Speeds run from 1.0 to 1.4 in a cycle of five, so attacks don't all stay in step;
            // unit 7 gets 1.2.
            a.SetFloat("AttackSpeed", 1f + (u % 5) * 0.1f);
            animators.Add(a);
        }
        var effects = new List<ParticleSystem>();
        for (var s = 0; s < systems; s++)
        {
            var ps = new GameObject("Fx" + s).AddComponent<ParticleSystem>();
            ps.MaxParticles = 64;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            // At 40 a second and lives of at most 1 s, about 40 particles are live at once, which
            // stays under the cap of 64.
            ps.EmissionRate = 40f;
            ps.StartLifetime = new FloatRange(0.5f, 1f);
            ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
            ps.GravityModifier = 0.3f;
            effects.Add(ps);
        }
        var bullets = new List<Transform>();
        for (var t = 0; t < trails; t++)
        {
            var go = new GameObject("Bullet" + t);
            go.AddComponent<TrailRenderer>();
            bullets.Add(go.Transform);
        }

        var rng = new Random(7);
        void Frame(int f)
        {
            // Integer division holds each choice for 90 frames, or 1.5 s. Unit 0 walks for frames
            // 0 to 89, attacks for 90 to 179 and idles for 180 to 269; its neighbours are one
            // phase apart, so about a third of the units are in each phase at any time.
            for (var i = 0; i < animators.Count; i++)
            {
                animators[i].SetBool("Moving", (f / 90 + i) % 3 == 0);
                animators[i].SetBool("Attack", (f / 90 + i) % 3 == 1);
            }
            // Each bullet flies from z 0 to 23.8 over 120 frames, then jumps back to 0.
            for (var i = 0; i < bullets.Count; i++) bullets[i].Position = new Vector3(i, 0.5f, (f % 120) * 0.2f);
            for (var i = 0; i < effects.Count; i++) effects[i].Transform.Position = new Vector3(i, 0, MathF.Sin(f * 0.05f + i));
            host.Tick(1f / 60f);
        }

        for (var f = 0; f < 1200; f++) Frame(f); // past the JIT's tiering
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        // The variable held the starting count until here; from now on it is the difference, for
        // this thread only.
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;

        var particles = effects.Sum(e => e.ParticleCount);
        Console.WriteLine($"{units} animated units, {systems} particle systems ({particles} live particles), {trails} trails");
        Console.WriteLine($"{frames} frames: {sw.Elapsed.TotalMilliseconds / frames * 1000:0} us per frame, {alloc / (double)frames:0} bytes allocated per frame");
        // Hits is not reset after the warm-up, so this total covers those 1200 frames as well as
        // the measured ones.
        Console.WriteLine($"hits fired: {strikers.Sum(s => s.Hits)}");
        return 0;
    }

    /// <summary>
    /// Clip paths such as "Body/Tail" must match the object names Run gives the parts. The sine
    /// curves complete whole periods within their clip, so a loop joins without a jump.
    /// </summary>
    static AnimatorController UnitController()
    {
        const float tau = MathF.PI * 2f;
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .ScaleUniform("Body", t => 1f + 0.03f * MathF.Sin(t / 1.2f * tau))
            .Rotate("Body/Tail", t => new Vector3(0, 15f * MathF.Sin(t / 1.2f * tau), 0));
        var walk = new AnimationClip("Walk", 0.6f, loop: true);
        // Diagonal legs share a phase and the two pairs are half a cycle apart, which makes a
        // trot.
        foreach (var (leg, phase) in new[] { ("LegFL", 0f), ("LegBR", 0f), ("LegFR", 0.5f), ("LegBL", 0.5f) })
            walk.Rotate("Body/" + leg, t => new Vector3(30f * MathF.Sin((t / 0.6f + phase) * tau), 0, 0));
        // The absolute value turns one sine period into two bounces, one for each diagonal pair.
        walk.Move("Body", t => new Vector3(0, 0.05f * MathF.Abs(MathF.Sin(t / 0.6f * tau)), 0));
        // The head tilts evenly to -30 degrees at 0.4 s and returns by 0.8 s, so it is at -15 at
        // 0.2 s. The jaw is open between 0.3 and 0.5 s, around the event at 0.4 s.
        var attack = new AnimationClip("Attack", 0.8f, loop: true)
            .Rotate("Body/Head", t => new Vector3(t < 0.4f ? -30f * t / 0.4f : -30f * (0.8f - t) / 0.4f, 0, 0))
            .Rotate("Body/Jaw", t => new Vector3(t > 0.3f && t < 0.5f ? 25f : 0f, 0, 0))
            .Event(0.4f, "SingleAttack");
        var c = new AnimatorController("Unit");
        c.AddBool("Moving").AddBool("Attack").AddFloat("AttackSpeed", 1f);
        var sIdle = c.AddState("Idle", idle);
        var sWalk = c.AddState("Walk", walk);
        var sAttack = c.AddState("Attack", attack, 1f, "AttackSpeed");
        // Walk and Attack have no direct link. When Run swaps Moving for Attack, a unit leaves
        // Walk for Idle and only from there enters Attack.
        sIdle.AddTransition(sWalk).If("Moving").Fade(0.1f);
        sIdle.AddTransition(sAttack).If("Attack").Fade(0.1f);
        sWalk.AddTransition(sIdle).IfNot("Moving").Fade(0.1f);
        sAttack.AddTransition(sIdle).IfNot("Attack").Fade(0.1f);
        return c;
    }
}
