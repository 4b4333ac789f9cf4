using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// An enemy building with hit points that stands in the way. The stage lays it out and gives it its health; player
/// units that bump into it attack it. Destroyed, a watchtower topples and stays as debris, anything else shatters.
/// </summary>
public sealed class BarrierAi : Component
{
    /// <summary>The building that topples instead of shattering.</summary>
    public const int ToppleIndex = 3;

    public float DieDelay;
    public Body? body;
    public MeshDestroyer? meshDestroer;
    public bool diy;
    public int BarrierIndex;

    public void Default(UnitStatInfo info, int index)
    {
        meshDestroer = GetComponent<MeshDestroyer>() ?? AddComponent<MeshDestroyer>();
        body = GetComponent<Body>() ?? AddComponent<Body>();
        body.unitTeam = Body.UnitTeam.Enemy;
        meshDestroer.Enabled = false;
        if (body.co != null) body.co.Enabled = true;
        diy = false;
        body.stat.DefaultHp = body.stat.Hp = info.Hp;
        body.HpbarHeight = 3f;
        body.ShadowScale = 0f;
        body.TagLayerCtrl(Tags.ENEMY);
        Transform.Rotation = Vec.Euler(-90f, -90f, 90f);
        BarrierIndex = index;
    }

    protected override void Update()
    {
        if (body == null || diy || body.stat.Hp > 0f) return;
        diy = true;
        if (BarrierIndex == ToppleIndex) Topple();
        else
        {
            if (body.co != null) body.co.Enabled = false;
            body.TagLayerCtrl(Tags.DEATH);
            meshDestroer!.Enabled = true;
        }
    }

    void Topple()
    {
        body!.TagLayerCtrl(Tags.DEATH);
        var rb = body.rigid;
        if (rb == null) return;
        rb.IsKinematic = false;
        rb.Mass = 1f;
        rb.Drag = 0f;
        rb.AngularDrag = 0.05f;
        rb.UseGravity = true;
        rb.Constraints = RigidbodyConstraints.None;
        rb.AddForceAtPosition(new Vector3(0f, 0f, 500f), Transform.Position);
    }
}

/// <summary>
/// Breaks a destroyed building into pieces: its parts fly apart on the "DEATH" layer, pushed outwards, and vanish
/// after a while; the building itself is removed at once.
/// </summary>
public sealed class MeshDestroyer : Component
{
    /// <summary>Seconds the pieces stay.</summary>
    public float PieceLife = 3f;

    /// <summary>Pieces cut from each part.</summary>
    public int CutsPerPart = 3;

    public float Push = 3f;

    // Switched off until the building is destroyed; switched on, it shatters in the next frame.
    protected override void Awake() => Enabled = false;

    protected override void Update() => Shatter();

    void Shatter()
    {
        var centre = Transform.Position;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var t = r.Transform;
            var size = Vector3.Abs(t.LossyScale);
            for (var i = 0; i < CutsPerPart; i++)
            {
                // A random cut: a slab of the part along a random axis, sized by where the plane fell.
                var axis = GameRandom.Range(0, 3);
                var share = GameRandom.Range(0.25f, 0.5f);
                var pieceSize = size;
                if (axis == 0) pieceSize.X *= share; else if (axis == 1) pieceSize.Y *= share; else pieceSize.Z *= share;
                pieceSize = Vector3.Max(pieceSize, new Vector3(0.05f));
                var offset = new Vector3(GameRandom.Range(-0.5f, 0.5f) * size.X, GameRandom.Range(-0.5f, 0.5f) * size.Y, GameRandom.Range(-0.5f, 0.5f) * size.Z);
                var piece = new GameObject(GameObject.Name + "Piece");
                piece.Tag = Tags.DEATH;
                piece.Layer = Layers.DEATH;
                piece.Transform.SetPositionAndRotation(t.Position + Vector3.Transform(offset * 0.5f, t.Rotation), t.Rotation);
                var look = piece.AddComponent<MeshRenderer>();
                look.Mesh = Mesh.Cube;
                look.Color = r.Color;
                piece.Transform.LocalScale = pieceSize;
                var box = piece.AddComponent<BoxCollider>();
                box.Size = Vector3.One;
                var rb = piece.AddComponent<Rigidbody>();
                rb.Mass = 0.3f;
                var away = piece.Transform.Position - centre;
                away.Y = MathF.Abs(away.Y) + 0.5f;
                if (away.LengthSquared() < 1e-6f) away = Vector3.UnitY;
                rb.AddForce(Vector3.Normalize(away) * Push * rb.Mass, ForceMode.Impulse);
                EngineObject.Destroy(piece, PieceLife);
            }
        }
        GameObject.Destroy();
    }
}

/// <summary>An enemy trap on the ground that hurts the first living player unit stepping on it, once.</summary>
public sealed class TrapAi : Component
{
    public float Damage;
    public float DieDelay;
    public Animator? ani;
    public Collider? co;
    public bool TrapActive;

    public void Default(float damage)
    {
        ani = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        co = GetComponent<Collider>();
        if (co != null) co.IsTrigger = true;
        Damage = damage;
        TrapActive = false;
    }

    // Only a living player unit springs it; enemies, corpses, flying units and shots cross it harmlessly.
    protected override void OnTriggerEnter(Collider other)
    {
        if (TrapActive) return;
        var b = other.GetComponent<Body>() ?? other.GetComponentInParent<Body>();
        if (b == null || !b.CompareTag(Tags.PLAYER) || b.stat.Hp <= 0f || b.BattleReady) return;
        TrapActive = true;
        b.UnitHit(-Damage);
        SoundManager.instance?.Human_ExplosionSound(3);
        if (ani != null && ani.HasParameter(UnitAnimParams.TrapAttack)) ani.SetTrigger(UnitAnimParams.TrapAttack);
        if (co != null) co.Enabled = false;
    }
}

/// <summary>A part of a model that spins at a constant rate about its own z axis.</summary>
public sealed class RotateCtrl : Component
{
    public float Speed = 360f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, -Speed * Time.deltaTime));
}

/// <summary>The explosion of a dying tank, called by its death clip.</summary>
public sealed class TankDieSound : Component
{
    public void DieSound() => SoundManager.instance?.Human_ExplosionSound(2);
}
