using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Small scene pieces: a ground, capsule units as the battle uses them, and a callback recorder.</summary>
static class Make
{
    public const float Step = 0.02f;

    /// <summary>A wide static box whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Ground(float top = 0f)
    {
        var g = new GameObject("Ground") { Tag = Tags.GROUND };
        g.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        return g;
    }

    /// <summary>A unit standing on its feet at <paramref name="feet"/>: a capsule 2 high and 1 wide, set up as on the board.</summary>
    public static Rigidbody Unit(string name, Vector3 feet, float yaw = 0f, int layer = Layers.PLAYER)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetPositionAndRotation(feet, Vec.Euler(0f, yaw, 0f));
        var rb = go.AddComponent<Rigidbody>();
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Center = new Vector3(0f, 1f, 0f);
        cap.Radius = 0.5f;
        cap.Height = 2f;
        SetUp(rb);
        return rb;
    }

    /// <summary>Set-up and recovery: mass and drags 1, no gravity, height 0, upright, position y and rotations x, z frozen.</summary>
    public static void SetUp(Rigidbody rb)
    {
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        Drags(rb, 1f, 1f);
        rb.UseGravity = false;
        var p = rb.Transform.Position;
        rb.Transform.Position = new Vector3(p.X, 0f, p.Z);
        rb.Transform.Rotation = Vec.Euler(0f, rb.Transform.EulerAngles.Y, 0f);
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }

    public static void Drags(Rigidbody rb, float mass, float drag)
    {
        rb.Mass = mass;
        rb.Drag = drag;
        rb.AngularDrag = drag;
    }

    /// <summary>How far the body's up axis leans from the vertical, in degrees.</summary>
    public static float Tilt(Rigidbody rb) => Vec.Angle(rb.Transform.Up, Vector3.UnitY);
}

/// <summary>Writes every contact and trigger callback it receives as "Kind:OtherName".</summary>
sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public Action<Collision>? OnEnter { get; set; }
    public Vector3 LastNormal;
    public Vector3 LastRelativeVelocity;
    public int LastContactCount;
    public GameObject? LastOther;

    protected internal override void OnCollisionEnter(Collision c) { Note("CollisionEnter", c); OnEnter?.Invoke(c); }
    protected internal override void OnCollisionStay(Collision c) => Note("CollisionStay", c);
    protected internal override void OnCollisionExit(Collision c) => Note("CollisionExit", c);
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit:" + other.GameObject.Name);

    void Note(string kind, Collision c)
    {
        Lines.Add(kind + ":" + c.GameObject.Name);
        LastNormal = c.Normal;
        LastRelativeVelocity = c.RelativeVelocity;
        LastContactCount = c.ContactCount;
        LastOther = c.GameObject;
    }

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>The lines with the stays squeezed out, to compare sequences.</summary>
    public List<string> Edges => Lines.Where(l => !l.Contains("Stay")).ToList();
}
