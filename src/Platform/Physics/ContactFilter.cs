using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace OrbLegion.Platform;

/// <summary>
/// Lets Jitter2 make contacts only where something can be pushed: never for a trigger, and only
/// when at least one side is dynamic (kinematic against static or kinematic makes none).
/// Layers that the world was told to keep apart make none either. Jitter2 asks again every step,
/// so a changed flag or layer takes effect at once.
/// </summary>
internal sealed class ContactFilter(int[] layerMasks) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return false;
        }
        if (a.Collider.IsTrigger || b.Collider.IsTrigger)
        {
            return false;
        }
        if ((layerMasks[a.Collider.GameObject.Layer] & (1 << b.Collider.GameObject.Layer)) == 0)
        {
            return false;
        }
        return ((RigidBodyShape)proxyA).RigidBody.MotionType == MotionType.Dynamic
            || ((RigidBodyShape)proxyB).RigidBody.MotionType == MotionType.Dynamic;
    }
}
