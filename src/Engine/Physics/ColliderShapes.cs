using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Menagerie.Engine;

/// <summary>A Jitter2 shape that knows the collider it stands for; filters and contact reports read it back.</summary>
internal interface IColliderShape
{
    Collider? Owner { get; }
}

internal sealed class BoxColliderShape(Collider? owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider? Owner { get; } = owner;
}

internal sealed class SphereColliderShape(Collider? owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider? Owner { get; } = owner;
}

internal sealed class CapsuleColliderShape(Collider? owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider? Owner { get; } = owner;
}

/// <summary>A collider placed off the body's centre of mass, or turned against it (compound bodies, offset centres).</summary>
internal sealed class OffsetColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider? Owner { get; } = owner;
}
