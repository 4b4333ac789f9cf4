using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Shots fly straight, aimed at the target's feet with a little scatter; they do not steer.</summary>
public static class ShotAim
{
    public static void Aim(Transform shot, Body? target, float scatterDegrees)
    {
        if (target != null)
        {
            var t = target.Transform.Position;
            var to = new Vector3(t.X, 0.5f, t.Z) - shot.Position;
            if (to.LengthSquared() > 1e-8f) shot.Rotation = Vec.LookRotation(Vector3.Normalize(to));
        }
        var turn = GameRandom.Range(-scatterDegrees, scatterDegrees);
        shot.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad);
    }

    /// <summary>The body a collider belongs to.</summary>
    public static Body? BodyOf(Collider c) => c.GetComponent<Body>() ?? c.GetComponentInParent<Body>();

    /// <summary>The tag that decides what a collider is: its body's tag, else its own object's.</summary>
    public static string TagOf(Collider c) => BodyOf(c)?.GameObject.Tag ?? c.GameObject.Tag;
}

/// <summary>A straight-flying bullet from a pool: it hurts the first opponent it touches and then ends.</summary>
public sealed class BulletCtrl : Component, IPooledShot
{
    public enum DestroyType { Instant = 0, Delay = 1 }
    public enum TrailType { None = 0, TrailRenderer = 1, ParticleTrail = 2 }

    public float BulletSpeed = 20f;
    public float BulletEndDelayTime = 0.2f;
    public float AutoDestroyTime = 3f;
    public float Damage;
    public string TargetName = "";
    public TrailRenderer? trail;
    public GameObject? ActiveObject;
    public DestroyType destroyType;
    public TrailType trailType;
    public bool bulletMovingEnd;
    public bool bulletEnd;
    public Collider? co;

    protected override void Awake()
    {
        co = GetComponent<Collider>();
        if (trailType == TrailType.ParticleTrail && Transform.ChildCount > 0) ActiveObject = Transform.GetChild(0).GameObject;
        if (trailType == TrailType.TrailRenderer) trail = GetComponent<TrailRenderer>();
    }

    public void Default(float damage, Body? target, string targetName)
    {
        TargetName = targetName;
        Damage = damage;
        if (co != null) co.Enabled = true;
        ShotAim.Aim(Transform, target, 2f);
        TrailStart();
        Tag = Tags.Untagged;
        bulletMovingEnd = false;
        bulletEnd = false;
        StopAllCoroutines();
        StartCoroutine(Timeout());
    }

    void TrailStart()
    {
        if (trailType == TrailType.ParticleTrail) ActiveObject?.SetActive(false);
        else if (trailType == TrailType.TrailRenderer) trail?.Clear();
    }

    void TrailEnd()
    {
        if (trailType == TrailType.ParticleTrail) ActiveObject?.SetActive(true);
        else if (trailType == TrailType.TrailRenderer) trail?.Clear();
    }

    IEnumerator Timeout()
    {
        yield return new WaitForSeconds(AutoDestroyTime);
        End();
    }

    protected override void Update()
    {
        if (bulletMovingEnd || bulletEnd) return;
        Transform.Position += Transform.Forward * (Time.deltaTime * BulletSpeed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (bulletEnd) return;
        var tag = ShotAim.TagOf(other);
        if (tag == TargetName && TargetName != "")
        {
            var b = ShotAim.BodyOf(other);
            if (b == null) return;
            b.UnitHit(-Damage);
            End();
        }
        else if (tag == Tags.GROUND) End();
    }

    /// <summary>Ends once: no more hits, then back to the pool at once or after lingering.</summary>
    public void End()
    {
        if (bulletEnd) return;
        bulletEnd = true;
        if (co != null) co.Enabled = false;
        bulletMovingEnd = true;
        TrailEnd();
        StopAllCoroutines();
        if (destroyType == DestroyType.Instant) Tag = Tags.REMOVE;
        else StartCoroutine(Linger());
    }

    IEnumerator Linger()
    {
        yield return new WaitForSeconds(BulletEndDelayTime);
        Tag = Tags.REMOVE;
    }
}

/// <summary>A straight-flying rocket or shell from a pool: it explodes on the first opponent or the ground, or on its timeout.</summary>
public sealed class RocketCtrl : Component, IPooledShot
{
    public const string ExplosionName = "Explosion";
    public const string ActiveObjectName = "ActiveObject";

    public float BulletSpeed = 14f;
    public float DestroyTime = 3f;
    public float TrailEndTime = 0.5f;
    public float Damage;
    public TrailRenderer? trail;
    public string TargetName = "";
    public bool die;
    public ExplosionObjectCtrl? explosionCtrl;
    public GameObject? ActiveObject;
    public int ExplosionIndex;

    protected override void Awake()
    {
        trail = GetComponent<TrailRenderer>() ?? GetComponentInChildren<TrailRenderer>(includeInactive: true);
        ActiveObject = Transform.Find(ActiveObjectName)?.GameObject;
        explosionCtrl = Transform.Find(ExplosionName)?.GetComponent<ExplosionObjectCtrl>();
        PlaceExplosion(false);
    }

    void PlaceExplosion(bool show)
    {
        if (explosionCtrl == null) return;
        var e = explosionCtrl.GameObject;
        e.SetActive(show);
        e.Transform.SetPositionAndRotation(Transform.Position, Vec.Euler(-90f, 0f, 0f));
    }

    public void Default(float damage, Body? target, string targetName)
    {
        PlaceExplosion(false);
        if (explosionCtrl != null) explosionCtrl.Default(damage, targetName);
        ActiveObject?.SetActive(true);
        TargetName = targetName;
        Damage = damage;
        ShotAim.Aim(Transform, target, 5f);
        trail?.Clear();
        Tag = Tags.Untagged;
        die = false;
        StopAllCoroutines();
        StartCoroutine(Timeout());
    }

    IEnumerator Timeout()
    {
        yield return new WaitForSeconds(DestroyTime);
        Explode();
    }

    protected override void Update()
    {
        if (die) return;
        Transform.Position += Transform.Forward * (Time.deltaTime * BulletSpeed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (die) return;
        var tag = ShotAim.TagOf(other);
        if ((tag == TargetName && TargetName != "") || tag == Tags.GROUND) Explode();
    }

    /// <summary>Explodes once, where it is.</summary>
    public void Explode()
    {
        if (die) return;
        die = true;
        StopAllCoroutines();
        PlaceExplosion(true);
        explosionCtrl?.Blast();
        ActiveObject?.SetActive(false);
        SoundManager.instance?.Human_ExplosionSound(ExplosionIndex);
        StartCoroutine(Finish());
    }

    IEnumerator Finish()
    {
        yield return new WaitForSeconds(TrailEndTime);
        trail?.Clear();
        PlaceExplosion(false);
        Tag = Tags.REMOVE;
    }
}

/// <summary>
/// The blast of a rocket: the moment it appears it hurts every opponent inside its volume, each once. Opponents
/// that walk into the lingering cloud afterwards are not hurt.
/// </summary>
public sealed class ExplosionObjectCtrl : Component
{
    public float Damage;
    public string TargetName = "";

    /// <summary>Full size of the blast volume.</summary>
    public Vector3 Size = new(2.5f, 2.5f, 2.5f);

    readonly Collider[] _found = new Collider[64];
    readonly HashSet<Body> _struck = new();

    public void Default(float damage, string targetName)
    {
        Damage = damage;
        TargetName = targetName;
    }

    public void Blast()
    {
        var layer = LayerMask.NameToLayer(TargetName);
        if (layer < 0) return;
        // A charging opponent is on its own layer but still carries its side's tag, and a blast hurts by tag.
        var mask = (1 << layer) | (1 << Layers.CHARGING);
        var n = Physics.OverlapBoxNonAlloc(Transform.Position, Size * 0.5f, _found, Quaternion.Identity, mask, QueryTriggerInteraction.Collide);
        _struck.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            var b = c == null ? null : ShotAim.BodyOf(c);
            if (b == null || !b.CompareTag(TargetName) || !_struck.Add(b)) continue;
            b.UnitHit(-Damage);
        }
        _struck.Clear();
    }
}
