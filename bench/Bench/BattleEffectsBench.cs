/*
 * Measures what the game's effects and shots cost per frame, with no drawing. Run first times the
 * building of each battlefield, then fills a pool of effect copies and a set of shots. The local
 * function Frame advances both by 1/60 s and ticks the host. It is measured twice: with effects
 * restarted as their time runs out, and then, once the reuse flag is cleared, with looping effects
 * left to play on.
 */
using System.Diagnostics;
using System.Numerics;
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Bench;

/// <summary>
/// The game's own effect templates under a heavy battle: pooled copies of every effect shown and hidden in turn
/// (dust, merges, hit sparks, explosions, skill areas, muzzle flashes) and shots flying with their trails, stepped
/// at 60 frames a second; also how long each battlefield takes to build and how many parts it has.
/// `battlefx [copies per effect] [shots] [frames]`.
/// </summary>
public static class BattleEffectsBench
{
    sealed class Pooled
    {
        public GameObject Go = null!;
        /// <summary>
        /// Seconds until this copy is switched off and on again. Frame counts it down and sets it
        /// back to Life.
        /// </summary>
        public float Left;
        public float Life;
    }

    public static int Run(string[] args)
    {
        // Arguments go by position, so giving the frame count means giving the two before it.
        var copies = args.Length > 0 ? int.Parse(args[0]) : 12;
        var shots = args.Length > 1 ? int.Parse(args[1]) : 60;
        var frames = args.Length > 2 ? int.Parse(args[2]) : 3000;

        using var host = new GameHost();
        EffectTemplates.RegisterAll();
        BattlefieldContent.RegisterAll();

        foreach (var map in Enum.GetValues<GameManager.MapType>())
        {
            var sw0 = Stopwatch.StartNew();
            var field = Templates.Instantiate(BattlefieldContent.TemplateName(map));
            // Stopped before the parts are counted, so the search through the children is not in
            // the build time.
            sw0.Stop();
            Console.WriteLine($"battlefield {map,-12} built in {sw0.Elapsed.TotalMilliseconds,6:0.0} ms, {field.GetComponentsInChildren<MeshRenderer>().Length,5} parts");
            EngineObject.Destroy(field);
        }
        // Gives the destroyed battlefields a frame to go away before the effects are made.
        host.Tick(1f / 60f);

        var pool = new List<Pooled>();
        var lives = new Dictionary<string, float>
        {
            [EffectTemplates.Dirt] = EffectTemplates.DirtSeconds,
            [EffectTemplates.Merge] = EffectTemplates.MergeSeconds,
            [EffectTemplates.HitEffect] = EffectTemplates.HitSeconds,
            [EffectTemplates.MuzzleFlash] = 0.15f,
            [EffectTemplates.Explosion] = EffectTemplates.ExplosionSeconds,
        };
        foreach (var k in Enum.GetValues<EffectTemplates.SkillLook>()) lives[EffectTemplates.SkillName(k)] = 1.5f;
        var k0 = 0;
        foreach (var (name, life) in lives)
            for (var i = 0; i < copies; i++, k0++)
            {
                var go = Templates.Instantiate(name);
                // A grid of 20 to a row, 1.5 apart, numbered through all effects so no two copies
                // share a place. Copy 45 stands at x 7.5, z 3.
                go.Transform.Position = new Vector3(k0 % 20 * 1.5f, 0, k0 / 20 * 1.5f);
                go.SetActive(false);
                pool.Add(new Pooled { Go = go, Life = life, Left = -(k0 % 17) * 0.05f });
            }
        var flying = new List<Transform>();
        var weapons = Enum.GetValues<MemoryPoolManager.RangerWeaponType>();
        for (var i = 0; i < shots; i++)
            flying.Add(Templates.Instantiate(ProjectileLooks.LookName(weapons[i % weapons.Length])).Transform);

        // Frame captures this variable, so clearing it later changes what the same function does.
        var reuse = true;
        void Frame(int f)
        {
            const float dt = 1f / 60f;
            for (var i = 0; i < pool.Count && reuse; i++)
            {
                var p = pool[i];
                p.Left -= dt;
                if (p.Left > 0f) continue;
                // Hand back and reuse at once, as a busy pool does.
                p.Go.SetActive(false);
                p.Go.SetActive(true);
                // Not every template need have an EffectCtrl. One without it is restarted by the
                // switching alone.
                p.Go.GetComponent<EffectCtrl>()?.Default();
                p.Left = p.Life;
            }
            for (var i = 0; i < flying.Count; i++)
            {
                // Each shot moves 0.25 per frame, 15 units a second, and starts again after 40
                // units, or 160 frames. The 3.1 per shot spreads them along the way.
                var z = (f * 0.25f + i * 3.1f) % 40f;
                // Below 0.25, one frame's movement, the shot has just begun a new lap. Switching
                // it off and on there restarts it like a newly fired one.
                if (z < 0.25f && reuse) { flying[i].GameObject.SetActive(false); flying[i].GameObject.SetActive(true); }
                flying[i].Position = new Vector3(i * 0.7f, 1f, z);
            }
            host.Tick(dt);
        }

        for (var f = 0; f < 1200; f++) Frame(f); // past the JIT's tiering
        // Holds the starting count for now and becomes the difference after the loop, so the
        // warm-up frames are left out.
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        var peak = 0;
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            Frame(f);
            // A sample once per simulated second, so the peak is the highest count seen at those
            // moments and the counting stays out of most frames.
            if (f % 60 == 0) peak = Math.Max(peak, ParticleSystem.AllLive.Sum(s => s.ParticleCount));
        }
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine($"{pool.Count} pooled effects cycling ({copies} of each of {lives.Count}), {shots} shots with trails; " +
                          $"{ParticleSystem.AllLive.Count} live systems, up to {peak} particles");
        Console.WriteLine($"{frames} frames, effects reused as they end: {sw.Elapsed.TotalMilliseconds / frames * 1000:0} us per frame, {alloc / (double)frames:0} bytes allocated per frame");

        // The same effects playing on without being handed back: what a live effect costs by itself.
        foreach (var p in pool)
        {
            p.Go.SetActive(true);
            // Looping keeps the particle systems emitting when nobody restarts them. Without it
            // the second measurement would run on effects that had died out.
            foreach (var ps in p.Go.GetComponentsInChildren<ParticleSystem>()) ps.Loop = true;
        }
        reuse = false;
        // Five simulated seconds for the particle count to settle before the clock starts.
        for (var f = 0; f < 300; f++) Frame(f);
        alloc = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var f = 0; f < frames; f++) Frame(f);
        sw.Stop();
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine($"{frames} frames, {ParticleSystem.AllLive.Sum(s => s.ParticleCount)} particles live, nothing reused: " +
                          $"{sw.Elapsed.TotalMilliseconds / frames * 1000:0} us per frame, {alloc / (double)frames:0} bytes allocated per frame");
        return 0;
    }
}
