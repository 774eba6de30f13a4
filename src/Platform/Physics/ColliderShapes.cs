using System.Numerics;
using Jitter2.Collision.Shapes;

namespace OrbLegion.Platform;

/// <summary>A Jitter2 shape that knows the collider it stands for, so filters and queries need no look-up.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderBoxShape(Collider collider, Vector3 size) : BoxShape(JitterMath.ToJitter(size)), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A shape moved off the body's origin by the collider's centre.</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, Vector3 offset) : TransformedShape(inner, JitterMath.ToJitter(offset)), IColliderShape
{
    public Collider Collider { get; } = collider;
}
