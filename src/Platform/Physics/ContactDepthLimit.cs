using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

/// <summary>
/// Jitter2 pushes overlapping bodies apart faster the deeper they are (a fifth of the depth per
/// substep, up to 100 m/s), and its settings for that are fixed. Two dynamic bodies found deep in
/// one another (one teleported into the other, one made inside a pile) are shown a contact no
/// deeper than <see cref="MaxDepth"/>, so they part at a walking pace, step by step, instead of
/// flying apart. Contacts with static and kinematic bodies keep their full push: a ball that
/// landed too deep in a floor comes out at once.
/// </summary>
internal sealed class ContactDepthLimit : INarrowPhaseFilter
{
    /// <summary>Jitter2's push for this depth is 0.8 m/s: a fifth of what exceeds its allowed 0.01, per substep of 0.01 s.</summary>
    public const float MaxDepth = 0.05f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (penetration > MaxDepth && shapeA.RigidBody.MotionType == MotionType.Dynamic && shapeB.RigidBody.MotionType == MotionType.Dynamic)
        {
            // The push follows the contact points, not the depth figure: move both points in by half the excess.
            var excess = (penetration - MaxDepth) * 0.5f;
            pointA -= normal * excess;
            pointB += normal * excess;
            penetration = MaxDepth;
        }
        return true;
    }
}
