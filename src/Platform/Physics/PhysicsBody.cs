namespace OrbLegion.Platform;

/// <summary>
/// One object's part in the physics: its rigid body (if any), its colliders, and the Jitter2 body
/// that stands for them. An object without a rigid body is static. What the world's parts keep of
/// the body is in their own state: <see cref="Sync"/> is the body sync's, <see cref="Overlap"/>
/// the overlap resolver's; each part writes its own and may read the other's.
/// </summary>
internal sealed class PhysicsBody(GameObject owner)
{
    public GameObject Object { get; } = owner;
    public Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = [];

    /// <summary>Null while the body is left out (bad input) or not yet built.</summary>
    public Jitter2.Dynamics.RigidBody? Jitter;

    /// <summary>Taken out of the world (no collider and no rigid body left): the world drops it from its list at the next step.</summary>
    public bool Released;

    public BodySyncState Sync = new();
    public BodyOverlapState Overlap;
}
