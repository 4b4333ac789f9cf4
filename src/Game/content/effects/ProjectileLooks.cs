using Menagerie.Engine;
using static Menagerie.Game.EffectKit;
using WeaponType = Menagerie.Game.MemoryPoolManager.RangerWeaponType;

namespace Menagerie.Game;

/// <summary>
/// What each ranged weapon's shot looks like, flying along its own +Z. Bullets (Bullet, Vulcan, Laser, Seeker)
/// are a glowing slug with a trail renderer on the shot itself. Rockets and shells (RoketLauncer, TankBullet) have
/// the visible round under "ActiveObject", a smoke trail on a child of their own (so it lingers while the round is
/// hidden) and a hidden "Explosion" child holding the blast and its trigger volume (switched off: the blast hurts
/// through a box query). Every shot has a trigger sphere on its root. The flight and the damage are the shot
/// controller's: <see cref="Register"/> builds the pooled templates "Projectile/&lt;weapon&gt;" from these looks and
/// the controller the caller attaches.
/// </summary>
public static class ProjectileLooks
{
    public const string ActiveObjectName = "ActiveObject";
    public const string ExplosionName = "Explosion";

    /// <summary>The name a weapon's look is registered under, for galleries and for templates of other shooters.</summary>
    public static string LookName(WeaponType w) => $"Effect/Shot/{w}";

    public static string TemplateName(WeaponType w) => $"Projectile/{w}";

    public static bool IsRocket(WeaponType w) => w is WeaponType.RoketLauncer or WeaponType.TankBullet;

    /// <summary>Radius of the blast volume of a rocket's explosion.</summary>
    public static float BlastRadius(WeaponType w) => w == WeaponType.TankBullet ? 2.6f : 2f;

    internal static void RegisterLooks()
    {
        foreach (var w in Enum.GetValues<WeaponType>())
        {
            var weapon = w;
            Templates.Register(LookName(weapon), p => Build(weapon, p));
        }
    }

    /// <summary>
    /// Registers the pooled shot templates the pool manager looks up, each the weapon's look with the controller that
    /// <paramref name="arm"/> adds (the flight, the hit and the hand-back to the pool).
    /// </summary>
    public static void Register(Action<GameObject, WeaponType> arm)
    {
        foreach (var w in Enum.GetValues<WeaponType>())
        {
            var weapon = w;
            Templates.Register(TemplateName(weapon), p =>
            {
                var go = Build(weapon, p);
                arm(go, weapon);
                return go;
            });
        }
    }

    public static GameObject Build(WeaponType w, Transform? parent)
    {
        var go = new GameObject("Shot" + w, parent);
        // A kinematic body: the shot is moved by its controller, and its trigger still meets the units.
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = go.AddComponent<SphereCollider>();
        col.IsTrigger = true;
        col.Radius = IsRocket(w) ? 0.3f : 0.18f;
        switch (w)
        {
            case WeaponType.Bullet: Bullet(go, new Color(1f, 0.9f, 0.45f), 0.07f, 0.11f, 0.5f); break;
            case WeaponType.Vulcan: Bullet(go, new Color(1f, 0.62f, 0.2f), 0.06f, 0.07f, 0.42f); break;
            case WeaponType.Laser: Laser(go); break;
            case WeaponType.Seeker: Seeker(go); break;
            case WeaponType.RoketLauncer: Rocket(go, w); break;
            default: Shell(go, w); break;
        }
        return go;
    }

    static TrailRenderer Trail(GameObject on, float seconds, float start, float end, Color head, Color tail, EffectBlend blend, float minDistance = 0.08f)
    {
        var tr = on.AddComponent<TrailRenderer>();
        tr.Time = seconds;
        tr.StartWidth = start;
        tr.EndWidth = end;
        tr.ColorGradient = Gradient.Between(head, tail);
        tr.Blend = blend;
        tr.MinVertexDistance = minDistance;
        tr.MaxPoints = 48;
        return tr;
    }

    static void Slug(Transform parent, Color color, float width, float length)
    {
        var r = MeshRenderer.CreatePrimitive("Slug", Mesh.Capsule, color, parent);
        r.Unlit = true;
        r.Transform.LocalRotation = Vec.Euler(90f, 0, 0);
        r.Transform.LocalScale = new Vector3(width * 2f, length, width * 2f);
    }

    static void Bullet(GameObject go, Color color, float width, float trailSeconds, float length)
    {
        Slug(go.Transform, Color.Lerp(color, Color.White, 0.5f), width, length * 0.5f);
        Trail(go, trailSeconds, width * 1.6f, 0f, color, color.WithAlpha(0f), EffectBlend.Additive);
    }

    static void Laser(GameObject go)
    {
        var cyan = new Color(0.35f, 0.95f, 1f);
        Slug(go.Transform, Color.Lerp(cyan, Color.White, 0.6f), 0.06f, 0.9f);
        Trail(go, 0.22f, 0.16f, 0.04f, cyan, new Color(0.2f, 0.4f, 1f, 0f), EffectBlend.Additive);
    }

    static void Seeker(GameObject go)
    {
        var violet = new Color(0.85f, 0.45f, 1f);
        var orb = MeshRenderer.CreatePrimitive("Orb", Mesh.Sphere, Color.Lerp(violet, Color.White, 0.4f), go.Transform);
        orb.Unlit = true;
        orb.Transform.LocalScale = new Vector3(0.24f, 0.24f, 0.24f);
        Trail(go, 0.35f, 0.2f, 0f, violet, violet.WithAlpha(0f), EffectBlend.Additive);
        var sparkle = Stream(go.Transform, "Sparkle", 20, 1f, loop: true);
        sparkle.EmissionRate = 30f;
        sparkle.Ball(0.1f).Look(new(0.2f, 0.35f), new(0.3f, 0.8f), new(0.06f, 0.12f), new(violet, Color.White), EffectBlend.Additive).Fade(1f, 0f);
    }

    static void Rocket(GameObject go, WeaponType w)
    {
        var active = new GameObject(ActiveObjectName, go.Transform).Transform;
        var olive = new Color(0.42f, 0.47f, 0.3f);
        var body = MeshRenderer.CreatePrimitive("Body", WorldMeshes.Post, olive, active);
        body.Transform.LocalRotation = Vec.Euler(90f, 0, 0);
        body.Transform.LocalPosition = new Vector3(0, 0, -0.35f);
        body.Transform.LocalScale = new Vector3(0.16f, 0.6f, 0.16f);
        var nose = MeshRenderer.CreatePrimitive("Nose", WorldMeshes.Cone8, new Color(0.8f, 0.25f, 0.2f), active);
        nose.Transform.LocalRotation = Vec.Euler(90f, 0, 0);
        nose.Transform.LocalPosition = new Vector3(0, 0, 0.25f);
        nose.Transform.LocalScale = new Vector3(0.16f, 0.22f, 0.16f);
        for (var k = 0; k < 4; k++)
        {
            var fin = MeshRenderer.CreatePrimitive("Fin" + k, WorldMeshes.Block, olive, active);
            fin.Transform.LocalRotation = Vec.Euler(0, 0, k * 90f);
            fin.Transform.LocalPosition = new Vector3(0, 0, -0.35f);
            fin.Transform.LocalScale = new Vector3(0.02f, 0.28f, 0.2f);
        }
        var flame = Stream(active, "Exhaust", 30, 1f, loop: true);
        flame.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        flame.Transform.LocalRotation = Vec.Euler(0, 180f, 0);
        flame.EmissionRate = 60f;
        flame.Forward(10f).Look(new(0.06f, 0.12f), new(2f, 4f), new(0.12f, 0.22f), new(new Color(1f, 0.7f, 0.2f), new Color(1f, 0.95f, 0.6f)), EffectBlend.Additive).Fade(1f, 0.2f);
        Smoke(go.Transform, 0.9f, 0.18f, 0.7f);
        Blast(go.Transform, w, 1f);
    }

    static void Shell(GameObject go, WeaponType w)
    {
        var active = new GameObject(ActiveObjectName, go.Transform).Transform;
        var shell = MeshRenderer.CreatePrimitive("Shell", Mesh.Capsule, new Color(0.85f, 0.7f, 0.35f), active);
        shell.Transform.LocalRotation = Vec.Euler(90f, 0, 0);
        shell.Transform.LocalScale = new Vector3(0.2f, 0.28f, 0.2f);
        shell.Emission = 0.4f;
        var glow = Trail(active.GameObject, 0.12f, 0.18f, 0f, new Color(1f, 0.8f, 0.4f), new Color(1f, 0.5f, 0.2f, 0f), EffectBlend.Additive);
        glow.MaxPoints = 16;
        Smoke(go.Transform, 0.5f, 0.12f, 0.45f);
        Blast(go.Transform, w, 1.35f);
    }

    /// <summary>The smoke trail: on its own child, so it stays while the round is hidden after the blast.</summary>
    static void Smoke(Transform parent, float seconds, float start, float end)
    {
        var smoke = new GameObject("Smoke", parent);
        smoke.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        Trail(smoke, seconds, start, end, new Color(0.85f, 0.84f, 0.8f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0f), EffectBlend.Alpha, 0.15f);
    }

    static void Blast(Transform parent, WeaponType w, float size)
    {
        var blast = EffectTemplates.BuildExplosion(parent, size);
        blast.Name = ExplosionName;
        var volume = blast.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = BlastRadius(w);
        // The blast hurts through its box query the moment it goes off, and nobody walking into the lingering cloud
        // is hurt: a live volume only had the physics test every body lying in the cloud, every step it lingered
        // (the dearest trigger work of a big battle). It stays as the blast's reach, switched off.
        volume.Enabled = false;
        blast.SetActive(false);
    }
}
