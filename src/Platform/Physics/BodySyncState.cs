using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// What the body sync keeps of one body between steps: how its Jitter2 body was built, the pose
/// Jitter2 last saw, and whether its input was found bad. Colliders and the world set
/// <see cref="ShapesDirty"/> and <see cref="ContactsStale"/> to ask for work at the next sync.
/// </summary>
internal struct BodySyncState()
{
    /// <summary>The colliders or the rigid body changed: the Jitter2 body is rebuilt at the next sync.</summary>
    public bool ShapesDirty = true;

    /// <summary>A collider turned trigger or solid: the contacts Jitter2 holds for the body are dropped and found anew.</summary>
    public bool ContactsStale;

    /// <summary>
    /// Its Jitter2 body has no shapes: all its colliders are triggers, which Jitter2 would only pair
    /// in its broad phase for the contact filter to throw the pairs away, or it is a dynamic body the
    /// overlap resolver has not let in yet. The shapes are added once one of the colliders turns
    /// solid (and the body is let in), and taken off again once all are triggers.
    /// </summary>
    public bool ShapesLeftOut;

    /// <summary>The transform version that Jitter2 last saw (or that the last write-back made).</summary>
    public int SyncedVersion = int.MinValue;

    public Vector3 BuiltScale;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>A kinematic body that was given a velocity to reach its transform and must be stopped once there.</summary>
    public bool KinematicMoving;

    /// <summary>A kinematic body whose rotation is still being driven; most bodies never turn, and skip that work.</summary>
    public bool Turning;

    /// <summary>The smallest extent of the body's shapes, to tell when it moves fast enough to need swept contacts.</summary>
    public float MinExtent;

    /// <summary>Why the body was last left out of the simulation, as warned; null while its input is valid.</summary>
    public string? LeftOutFor;

    /// <summary>A force that was not a number has been reported once for this object.</summary>
    public bool WarnedBadForce;
}
