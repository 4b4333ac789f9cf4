using Menagerie.Engine;
using static Menagerie.Game.EffectKit;

namespace Menagerie.Game;

/// <summary>
/// The battle's visual effects, registered by name: the board's dust and merge bursts (pooled, with an
/// <see cref="EffectCtrl"/>), hit sparks, muzzle flashes, explosions and the four kinds of skill area.
/// Every one is made of particle systems, trails and pulsing meshes that replay whenever they are shown, so a pool
/// only has to show and hide them.
/// </summary>
public static class EffectTemplates
{
    public const string Dirt = "Effect/Dirt";
    public const string Merge = "Effect/Merge";
    public const string HitEffect = "Effect/HitEffect";
    public const string MuzzleFlash = "Effect/MuzzleFlash";
    public const string Explosion = "Effect/Explosion";

    /// <summary>The ground areas of special attacks, by the skill's kind.</summary>
    public enum SkillLook { Hill, NormalHit, Impulse, DoteDamage }

    public static string SkillName(SkillLook kind) => $"Effect/Skill/{kind}";

    /// <summary>Seconds the dust of a placed unit lasts before it hands itself back.</summary>
    public const float DirtSeconds = 0.9f;
    public const float MergeSeconds = 1.1f;
    public const float HitSeconds = 0.4f;
    /// <summary>Seconds an explosion takes to burn out; a rocket should stay at least this long after it blows.</summary>
    public const float ExplosionSeconds = 1.4f;

    public static IEnumerable<string> Names()
    {
        yield return Dirt;
        yield return Merge;
        yield return HitEffect;
        yield return MuzzleFlash;
        yield return Explosion;
        foreach (var k in Enum.GetValues<SkillLook>()) yield return SkillName(k);
        foreach (var w in Enum.GetValues<MemoryPoolManager.RangerWeaponType>()) yield return ProjectileLooks.LookName(w);
    }

    public static void RegisterAll()
    {
        Templates.Register(Dirt, BuildDirt);
        Templates.Register(Merge, BuildMerge);
        Templates.Register(HitEffect, p => BuildHit(p, pooled: true));
        Templates.Register(MuzzleFlash, p => BuildMuzzleFlash(p, new Color(1f, 0.85f, 0.4f)));
        Templates.Register(Explosion, p => BuildExplosion(p, 1f));
        foreach (var k in Enum.GetValues<SkillLook>())
        {
            var kind = k;
            Templates.Register(SkillName(kind), p => BuildSkill(p, kind, 3f));
        }
        ProjectileLooks.RegisterLooks();
    }

    static GameObject Pooled(Transform? parent, string name, float seconds, Vector3 offset)
    {
        var go = new GameObject(name, parent);
        var fx = go.AddComponent<EffectCtrl>();
        fx.DestroyTime = seconds;
        fx.PosGab = offset;
        return go;
    }

    /// <summary>Dust kicked up where a unit lands on the board: low brown puffs rolling outwards and a few pebbles.</summary>
    public static GameObject BuildDirt(Transform? parent)
    {
        var go = Pooled(parent, "Dirt", DirtSeconds, new Vector3(0, 0.1f, 0));
        var t = go.Transform;
        Burst(t, "Puffs", 16).Up(80f, 0.3f)
            .Look(new(0.45f, 0.75f), new(1.5f, 3.2f), new(0.45f, 0.8f), new(new Color(0.62f, 0.5f, 0.35f, 0.8f), new Color(0.75f, 0.64f, 0.48f, 0.7f)), EffectBlend.Alpha)
            .Fade(0.6f, 1.8f, 0.3f).Motion(-0.05f, 4f);
        Burst(t, "Pebbles", 8).Up(50f, 0.2f)
            .Look(new(0.35f, 0.55f), new(2.5f, 4f), new(0.08f, 0.14f), new Color(0.4f, 0.3f, 0.2f), EffectBlend.Alpha)
            .Fade(1f, 0.8f, 0.7f).Motion(1.6f, 0.5f);
        return go;
    }

    /// <summary>The reward burst of a merge: a golden flash, a ring, stars flying out and glitter rising.</summary>
    public static GameObject BuildMerge(Transform? parent)
    {
        var go = Pooled(parent, "Merge", MergeSeconds, new Vector3(0, 0.3f, 0));
        var t = go.Transform;
        Burst(t, "Flash", 1)
            .Look(0.28f, 0f, 3.2f, new Color(1f, 0.9f, 0.5f, 0.9f), EffectBlend.Additive).Fade(0.5f, 1.3f);
        Burst(t, "Stars", 26).Ball(0.2f)
            .Look(new(0.45f, 0.85f), new(3f, 5.5f), new(0.15f, 0.3f), new(new Color(1f, 0.85f, 0.3f), new Color(1f, 1f, 0.8f)), EffectBlend.Additive)
            .Fade(1f, 0f).Motion(0.4f, 2.5f);
        // Glitter rises only as long as it can still fade before the pool takes the effect back.
        var glitter = Stream(t, "Glitter", 40, 0.35f);
        glitter.EmissionRate = 90f;
        glitter.Up(25f, 0.6f)
            .Look(new(0.5f, MergeSeconds - 0.4f), new(1.2f, 2.4f), new(0.08f, 0.16f), new(new Color(1f, 0.95f, 0.6f), new Color(0.7f, 1f, 1f)), EffectBlend.Additive)
            .Fade(1f, 0.2f, 0.5f);
        Ring(t, "Ring", new Color(1f, 0.86f, 0.3f, 0.85f), 0.3f, 1.8f, 0.5f, inner: 0.78f).Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        return go;
    }

    /// <summary>Sparks where a blow or a bullet lands: a white-hot flash and a spray of short streaks.</summary>
    public static GameObject BuildHit(Transform? parent, bool pooled)
    {
        var go = pooled ? Pooled(parent, "HitEffect", HitSeconds, new Vector3(0, 0.6f, 0)) : new GameObject("HitSpark", parent);
        var t = go.Transform;
        Burst(t, "Flash", 1).Look(0.1f, 0f, 1.1f, new Color(1f, 0.95f, 0.8f, 0.9f), EffectBlend.Additive).Fade(0.6f, 1.4f);
        Burst(t, "Sparks", 14).Ball(0.05f)
            .Look(new(0.15f, 0.32f), new(5f, 9f), new(0.05f, 0.09f), new(new Color(1f, 0.8f, 0.3f), new Color(1f, 1f, 0.85f)), EffectBlend.Additive)
            .Fade(1f, 0.3f).Sparks(3.5f).Motion(1.2f, 1.5f);
        return go;
    }

    /// <summary>A gun's flash at its muzzle, pointing along +Z: a bright bloom, forward streaks and a wisp of smoke.</summary>
    public static GameObject BuildMuzzleFlash(Transform? parent, Color tint)
    {
        var go = new GameObject("MuzzleFlash", parent);
        var t = go.Transform;
        Burst(t, "Bloom", 2, 0.1f).Look(new(0.06f, 0.09f), 0.3f, new(0.55f, 0.75f), tint.WithAlpha(0.95f), EffectBlend.Additive).Fade(1f, 1.4f);
        var streaks = Burst(t, "Streaks", 5, 0.1f).Forward(9f)
            .Look(new(0.05f, 0.09f), new(8f, 12f), new(0.08f, 0.12f), tint, EffectBlend.Additive).Fade(1f, 0.4f).Sparks(4f);
        streaks.SimulationSpace = ParticleSimulationSpace.Local;
        Burst(t, "Smoke", 3, 0.1f).Forward(25f)
            .Look(new(0.3f, 0.5f), new(0.6f, 1.2f), new(0.2f, 0.35f), new Color(0.75f, 0.75f, 0.72f, 0.45f), EffectBlend.Alpha)
            .Fade(0.8f, 2f).Motion(-0.1f, 2f);
        return go;
    }

    /// <summary>
    /// A blast, its +Z pointing up (rockets turn their explosion to (-90, 0, 0)): flash, fireball, shock sphere,
    /// sparks, flying debris and a smoke column. <paramref name="size"/> scales the whole of it.
    /// </summary>
    public static GameObject BuildExplosion(Transform? parent, float size)
    {
        var go = new GameObject("Explosion", parent);
        var t = go.Transform;
        Burst(t, "Flash", 1, 0.2f).Look(0.14f, 0f, 4.5f * size, new Color(1f, 0.92f, 0.7f), EffectBlend.Additive).Fade(0.6f, 1.3f);
        Burst(t, "Fireball", 18).Ball(0.35f * size)
            .Look(new(0.35f, 0.6f), new(2f, 4.5f), new(1f * size, 1.8f * size), new(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.85f, 0.35f)), EffectBlend.Additive)
            .Fade(1f, 0.4f, 0.2f).Motion(-0.2f, 4f);
        Burst(t, "Sparks", 22).Ball(0.2f * size)
            .Look(new(0.3f, 0.6f), new(7f * size, 12f * size), new(0.06f, 0.11f), new(new Color(1f, 0.7f, 0.25f), new Color(1f, 0.95f, 0.6f)), EffectBlend.Additive)
            .Fade(1f, 0.4f).Sparks(3f).Motion(1.5f, 1f);
        Burst(t, "Debris", 10).Forward(60f)
            .Look(new(0.6f, 0.9f), new(4f * size, 7f * size), new(0.1f, 0.2f), new Color(0.22f, 0.18f, 0.15f), EffectBlend.Alpha)
            .Fade(1f, 0.8f, 0.8f).Motion(2.2f, 0.2f);
        var smoke = Burst(t, "Smoke", 14, 0.3f).Forward(35f);
        smoke.AddBurst(0.12f, 6);
        smoke.MaxParticles = 20;
        smoke.ShapeRadius = 0.5f * size;
        smoke.Look(new(0.9f, ExplosionSeconds - 0.15f), new(1f, 2.4f), new(1.2f * size, 2f * size), new(new Color(0.3f, 0.28f, 0.27f, 0.75f), new Color(0.5f, 0.47f, 0.44f, 0.65f)), EffectBlend.Alpha)
            .Fade(0.7f, 2f, 0.35f).Motion(-0.15f, 1.5f);
        var shock = new GameObject("Shock", t);
        var r = shock.AddComponent<MeshRenderer>();
        r.Mesh = WorldMeshes.Blob;
        r.Unlit = true;
        r.Color = new Color(1f, 0.95f, 0.85f, 0.45f);
        var pulse = shock.AddComponent<RingPulse>();
        pulse.Uniform = true;
        pulse.From = 0.5f * size;
        pulse.To = 5f * size;
        pulse.Seconds = 0.3f;
        pulse.Color = r.Color;
        return go;
    }

    /// <summary>
    /// A skill's area on the ground, shown while the skill works: a coloured ring that widens over
    /// <paramref name="radius"/>, and particles telling what it does (rising green for a heal, embers for a blow,
    /// a dust wave for a knock-back, bubbling poison for damage over time).
    /// </summary>
    public static GameObject BuildSkill(Transform? parent, SkillLook kind, float radius)
    {
        var go = new GameObject("Skill" + kind, parent);
        var t = go.Transform;
        switch (kind)
        {
            case SkillLook.Hill:
            {
                var green = new Color(0.45f, 1f, 0.5f, 0.85f);
                Ring(t, "Ring", green, radius * 0.3f, radius, 0.45f, 0.85f);
                Ring(t, "Halo", green.WithAlpha(0.4f), radius, radius, 0.9f, 0f, loop: true);
                var rise = Stream(t, "Rise", 60, 1f, loop: true);
                rise.EmissionRate = 40f;
                rise.Up(5f, radius * 0.9f).Look(new(0.7f, 1.1f), new(1.5f, 2.8f), new(0.15f, 0.3f), new(new Color(0.5f, 1f, 0.55f), new Color(0.9f, 1f, 0.7f)), EffectBlend.Additive)
                    .Fade(0.6f, 1f, 0.5f);
                break;
            }
            case SkillLook.NormalHit:
            {
                var red = new Color(1f, 0.4f, 0.2f, 0.9f);
                Ring(t, "Ring", red, radius * 0.2f, radius, 0.3f, 0.7f);
                Burst(t, "Embers", 30).Up(70f, radius * 0.4f)
                    .Look(new(0.3f, 0.6f), new(4f, 8f), new(0.1f, 0.2f), new(new Color(1f, 0.5f, 0.15f), new Color(1f, 0.85f, 0.4f)), EffectBlend.Additive)
                    .Fade(1f, 0.3f).Sparks(2.5f).Motion(1.5f, 1f);
                Burst(t, "Dust", 14).Up(85f, radius * 0.5f)
                    .Look(new(0.5f, 0.8f), new(2f, 4f), new(0.6f, 1.1f), new Color(0.55f, 0.45f, 0.38f, 0.6f), EffectBlend.Alpha)
                    .Fade(0.6f, 1.8f, 0.3f).Motion(0f, 3f);
                break;
            }
            case SkillLook.Impulse:
            {
                var white = new Color(0.85f, 0.95f, 1f, 0.9f);
                Ring(t, "Wave", white, radius * 0.15f, radius * 1.15f, 0.35f, 0.86f);
                Ring(t, "Wave2", white.WithAlpha(0.5f), radius * 0.1f, radius * 0.85f, 0.5f, 0.75f);
                Burst(t, "DustWave", 36).Up(88f, radius * 0.3f)
                    .Look(new(0.4f, 0.7f), new(6f, 9f), new(0.5f, 0.9f), new Color(0.8f, 0.75f, 0.68f, 0.6f), EffectBlend.Alpha)
                    .Fade(0.5f, 1.6f, 0.3f).Motion(0f, 5f);
                break;
            }
            default:
            {
                var purple = new Color(0.7f, 0.3f, 1f, 0.7f);
                Ring(t, "Ring", purple, radius * 0.9f, radius, 0.6f, 0.88f, loop: true);
                var pool = new GameObject("Pool", t);
                pool.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
                pool.Transform.LocalScale = new Vector3(radius, 1f, radius);
                var pr = pool.AddComponent<MeshRenderer>();
                pr.Mesh = WorldMeshes.Disc;
                pr.Color = new Color(0.45f, 0.2f, 0.6f, 0.35f);
                pr.Unlit = true;
                var bubbles = Stream(t, "Bubbles", 60, 1f, loop: true);
                bubbles.EmissionRate = 35f;
                bubbles.Up(8f, radius * 0.85f).Look(new(0.8f, 1.4f), new(0.5f, 1.3f), new(0.2f, 0.4f), new(new Color(0.65f, 0.3f, 1f, 0.7f), new Color(0.5f, 1f, 0.4f, 0.6f)), EffectBlend.Alpha)
                    .Fade(0.5f, 1.3f, 0.6f);
                var mist = Stream(t, "Mist", 24, 1f, loop: true);
                mist.EmissionRate = 12f;
                mist.Up(60f, radius * 0.7f).Look(new(1f, 1.6f), new(0.3f, 0.6f), new(1f, 1.6f), new Color(0.55f, 0.3f, 0.7f, 0.25f), EffectBlend.Alpha)
                    .Fade(0.8f, 1.5f, 0.4f);
                break;
            }
        }
        return go;
    }
}
