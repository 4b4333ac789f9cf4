/*
 * Plays the registered effects and the shots built by ProjectileLooks in a GameHost and counts
 * their particles and trail points frame by frame. The concern throughout is pooling: an effect
 * has to end by itself, signal that it can be taken back, and show nothing of its last use when it
 * is shown again. Time moves only when a test calls Tick or Run, so each check holds for a known
 * number of frames. The constructor registers the effect templates first, since the tests
 * instantiate them by name.
 */
using Menagerie.Engine;
using Menagerie.Game;
using WeaponType = Menagerie.Game.MemoryPoolManager.RangerWeaponType;

namespace Menagerie.Tests.Content;

public class EffectTemplateTests : IDisposable
{
    readonly GameHost _host = new();
    const float Frame = 1 / 60f;

    public EffectTemplateTests()
    {
        // Set before any tick, so that an exception thrown in a component's hook reaches the test.
        _host.RethrowHookExceptions = true;
        EffectTemplates.RegisterAll();
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Effects()
    {
        var d = new TheoryData<string>();
        foreach (var n in EffectTemplates.Names()) d.Add(n);
        return d;
    }

    static ParticleSystem[] Systems(GameObject go) => go.GetComponentsInChildren<ParticleSystem>(true);
    /// <summary>
    /// Counts hidden systems too, because Systems asks for inactive children.
    /// </summary>
    static int Live(GameObject go) => Systems(go).Sum(s => s.ParticleCount);

    /// <summary>Seconds after which every particle of a one-shot system must be gone.</summary>
    static float LongestLife(GameObject go) => Systems(go)
        .Select(s => (s.EmissionRate > 0f ? s.Duration : s.Bursts.Select(b => b.Time).DefaultIfEmpty(0f).Max()) + s.StartLifetime.Max)
        .DefaultIfEmpty(0f).Max();

    void Run(float seconds)
    {
        // Ticks whole frames until the time is reached, so it can run up to about one frame over
        // but does not stop early.
        for (var t = 0f; t < seconds; t += Frame) _host.Tick(Frame);
    }

    [Theory, MemberData(nameof(Effects))]
    public void An_effect_plays_when_shown_and_its_particles_die_after_their_lifetime(string name)
    {
        var go = Templates.Instantiate(name);
        var systems = go.GetComponentsInChildren<ParticleSystem>();  // what shows at once (a rocket's blast waits hidden)
        var trails = go.GetComponentsInChildren<TrailRenderer>();
        Assert.True(systems.Length + trails.Length > 0, $"{name} has nothing to show");
        if (systems.Length == 0) return;  // a plain bullet: its look is its trail (tested below)

        // Moves the object 0.3 per frame while ticking, so the effect is seen in flight as well as
        // running.
        for (var i = 0; i < 4; i++)
        {
            go.Transform.Position += new Vector3(0, 0, 0.3f);
            _host.Tick(Frame);
        }
        Assert.True(systems.Sum(s => s.ParticleCount) > 0, $"{name} showed nothing");
        Assert.All(systems, s => Assert.True(s.ParticleCount <= s.MaxParticles));

        // Looping parts (a heal's rising glow, a rocket's exhaust) go on until told to stop; once stopped, or for
        // one-shot bursts at once, every particle dies within its lifetime.
        foreach (var s in systems) s.Stop(false);
        // The longest lifetime among the systems covers a particle born just before the stop; 0.1
        // s is the margin.
        Run(systems.Max(s => s.StartLifetime.Max) + 0.1f);
        Assert.Equal(0, systems.Sum(s => s.ParticleCount));
        Assert.All(systems, s => Assert.False(s.IsAlive(false)));
    }

    [Theory]
    [InlineData(EffectTemplates.Dirt)]
    [InlineData(EffectTemplates.Merge)]
    [InlineData(EffectTemplates.HitEffect)]
    public void A_pooled_effect_hands_itself_back_only_when_it_has_finished_and_replays_clean(string name)
    {
        var go = Templates.Instantiate(name);
        go.SetActive(false);
        var fx = go.GetComponent<EffectCtrl>()!;
        var longest = LongestLife(go);
        // A system that emits for 0.5 s with lifetimes up to 0.4 s is empty at 0.9 s, so
        // DestroyTime has to lie from 0.85 up to 1.3. Without steady emission, the time of the
        // last burst takes the place of the duration.
        Assert.True(fx.DestroyTime >= longest - 0.05f, $"{name} is taken back at {fx.DestroyTime}s while its particles live {longest}s");
        Assert.True(fx.DestroyTime < longest + 0.4f, $"{name} lingers {fx.DestroyTime - longest}s after its particles are gone");

        // The uses are 10 apart on X, so a particle left at the first place breaks the limit of 3
        // on the second use.
        for (var use = 0; use < 2; use++)
        {
            go.SetActive(true);
            go.Transform.Position = new Vector3(use * 10f, 0, 0);
            fx.Default();
            Assert.Equal(0, Live(go));  // nothing carried over from the last use
            _host.Tick(Frame);
            Assert.True(Live(go) > 0, $"{name} did not replay on use {use}");
            // Only world-space systems are compared, since the positions in other systems are not
            // world positions.
            Assert.All(Systems(go).Where(s => s.SimulationSpace == ParticleSimulationSpace.World).SelectMany(s => s.Particles.ToArray()),
                p => Assert.True(MathF.Abs(p.Position.X - use * 10f) < 3f, $"{name} drew a particle at {p.Position} on use {use}"));
            // The REMOVE tag is the hand-back signal. On the second use this also proves that the
            // tag set at the end of the first was taken off again.
            Assert.NotEqual(Tags.REMOVE, go.Tag);
            Run(fx.DestroyTime + 0.05f);
            Assert.Equal(Tags.REMOVE, go.Tag);
            Assert.Equal(0, Live(go));
            go.SetActive(false);
        }
    }

    [Theory]
    [InlineData(WeaponType.Bullet)]
    [InlineData(WeaponType.Laser)]
    [InlineData(WeaponType.RoketLauncer)]
    [InlineData(WeaponType.TankBullet)]
    public void A_shot_trail_is_cleared_when_the_pooled_shot_is_reused(WeaponType weapon)
    {
        var go = ProjectileLooks.Build(weapon, null);
        // The trail with the longest time is the one likeliest to hold old points at reuse.
        var trail = go.GetComponentsInChildren<TrailRenderer>().OrderByDescending(t => t.Time).First();
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position += new Vector3(0, 0, 0.5f);
            _host.Tick(Frame);
        }
        Assert.True(trail.PointCount > 3, $"{weapon} left no trail");
        var oldEnd = go.Transform.Position;

        // The shot is hidden before it is moved, as in a pool. From an origin start the old end is
        // (0, 0, 5), about 39 from the new place, so a distance of 10 separates old points from
        // new ones.
        go.SetActive(false);
        go.Transform.Position = new Vector3(30f, 1f, -20f);
        go.SetActive(true);
        _host.Tick(Frame);
        for (var i = 0; i < trail.PointCount; i++)
            Assert.True(Vector3.Distance(trail.GetPoint(i).Position, oldEnd) > 10f, $"{weapon} still draws its last flight");
    }

    [Theory]
    [InlineData(WeaponType.RoketLauncer)]
    [InlineData(WeaponType.TankBullet)]
    public void A_rocket_carries_its_round_its_hidden_blast_and_a_trail_that_outlives_the_round(WeaponType weapon)
    {
        var go = ProjectileLooks.Build(weapon, null);
        var active = go.Transform.Find(ProjectileLooks.ActiveObjectName);
        var blast = go.Transform.Find(ProjectileLooks.ExplosionName);
        Assert.NotNull(active);
        Assert.NotNull(blast);
        Assert.False(blast!.GameObject.ActiveSelf);
        var volume = blast.GetComponent<SphereCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.Equal(ProjectileLooks.BlastRadius(weapon), volume.Radius);
        Assert.True(go.GetComponent<SphereCollider>()!.IsTrigger);
        // The smoke stays visible while the round is hidden after the blast.
        var smoke = go.GetComponentsInChildren<TrailRenderer>().Where(t => !t.Transform.IsChildOf(active!)).ToList();
        Assert.NotEmpty(smoke);

        // Swaps the round for the blast by hand, then lets the blast run its full time.
        blast.GameObject.SetActive(true);
        active!.GameObject.SetActive(false);
        _host.Tick(Frame);
        Assert.True(Live(blast.GameObject) > 0);
        Run(EffectTemplates.ExplosionSeconds);
        Assert.Equal(0, Live(blast.GameObject));
    }

    [Fact]
    public void Pooled_shot_templates_are_the_looks_with_the_controller_the_caller_attaches()
    {
        var armed = new List<(string, WeaponType)>();
        ProjectileLooks.Register((go, w) => armed.Add((go.Name, w)));
        foreach (var w in Enum.GetValues<WeaponType>())
        {
            var go = Templates.Instantiate(ProjectileLooks.TemplateName(w));
            // Looking at the newest entry shows that the callback ran for this very instantiation;
            // a single round of calls at registration would leave the last weapon here each time.
            Assert.Equal(("Shot" + w, w), armed[^1]);
            Assert.NotNull(go.GetComponent<SphereCollider>());
            // Comparing the two truths checks both sides: rockets have a blast child and other
            // shots have none.
            Assert.Equal(ProjectileLooks.IsRocket(w), go.Transform.Find(ProjectileLooks.ExplosionName) != null);
        }
    }
}
