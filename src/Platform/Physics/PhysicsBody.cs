using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// One object's part in the physics: its rigid body (if any), its colliders, and the Jitter2 body
/// that stands for them. An object without a rigid body is static.
/// </summary>
internal sealed class PhysicsBody(GameObject owner)
{
    public GameObject Object { get; } = owner;
    public Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = [];

    /// <summary>Null while the body is left out (bad input) or not yet built.</summary>
    public Jitter2.Dynamics.RigidBody? Jitter;

    /// <summary>The colliders or the rigid body changed: the Jitter2 body is rebuilt at the next sync.</summary>
    public bool ShapesDirty = true;

    public bool Released;

    /// <summary>
    /// All its colliders are triggers, so its Jitter2 body has no shapes: Jitter2 would only pair
    /// them in its broad phase for the contact filter to throw the pairs away. The shapes are added
    /// once one of the colliders turns solid, and taken off again once all are triggers.
    /// </summary>
    public bool ShapesLeftOut;

    /// <summary>A collider turned trigger or solid: the contacts Jitter2 holds for the body are dropped and found anew.</summary>
    public bool ContactsStale;

    /// <summary>The transform version that Jitter2 last saw (or that the last write-back made).</summary>
    public int SyncedVersion = int.MinValue;

    public Vector3 BuiltScale;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>A kinematic body that was given a velocity to reach its transform and must be stopped once there.</summary>
    public bool KinematicMoving;

    /// <summary>A kinematic body whose rotation is still being driven; most bodies never turn, and skip that work.</summary>
    public bool Turning;

    /// <summary>Joined the simulation as a dynamic body this step: the relief pass looks for deep overlaps before Jitter2 gets its shapes.</summary>
    public bool Entering;

    /// <summary>
    /// Being eased out of other bodies it joined deep inside: its shapes are out of Jitter2, it
    /// neither falls nor keeps a velocity in Jitter2, and the rigid body keeps the velocity it gets back.
    /// </summary>
    public bool Held;

    /// <summary>The smallest extent of the body's shapes, to tell when it moves fast enough to need swept contacts.</summary>
    public float MinExtent;

    /// <summary>What the last warning was about; null while the input is valid.</summary>
    public string? Warned;

    /// <summary>A force that was not a number has been reported once for this object.</summary>
    public bool WarnedForce;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };
}
