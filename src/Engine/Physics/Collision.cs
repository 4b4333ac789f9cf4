namespace Menagerie.Engine;

/// <summary>
/// A contact as seen from one side, handed to <see cref="Component.OnCollisionEnter"/>, Stay and Exit. The engine reuses
/// one instance for every call: read what you need inside the callback and do not keep it.
/// </summary>
public sealed class Collision
{
    ContactPoint[] _contacts = new ContactPoint[4];
    int _count;
    Collider? _collider;
    Rigidbody? _rigidbody;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider => _collider ?? throw new InvalidOperationException("The collision is not in use.");

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>The other object: its rigid body's object, else its collider's.</summary>
    public GameObject GameObject => _rigidbody != null ? _rigidbody.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other body's velocity minus this one's, just before the step that reported the contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>A fresh array of the contact points.</summary>
    public ContactPoint[] Contacts => _contacts.AsSpan(0, _count).ToArray();

    /// <summary>Fills the list with the contact points; returns how many there are.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (var i = 0; i < _count; i++) into.Add(_contacts[i]);
        return _count;
    }

    /// <summary>The mean contact normal, pointing from the other collider towards this one (zero without contact points).</summary>
    public Vector3 Normal
    {
        get
        {
            var n = Vector3.Zero;
            for (var i = 0; i < _count; i++) n += _contacts[i].Normal;
            return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
        }
    }

    internal void Begin(Collider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        _collider = other;
        _rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(in ContactPoint p)
    {
        if (_count == _contacts.Length) Array.Resize(ref _contacts, _count * 2);
        _contacts[_count++] = p;
    }

    internal void End()
    {
        _collider = null;
        _rigidbody = null;
        _count = 0;
    }
}
