using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>Over one physics step, divided by the mass.</summary>
    Force,
    /// <summary>At once, divided by the mass.</summary>
    Impulse,
    /// <summary>At once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Makes the object a body: kinematic (moved by writing its transform) or dynamic (gravity,
/// forces, collisions). Without one, the object's colliders are static.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PendingForces.Add((force, mode));

    internal List<(Vector3 Force, ForceMode Mode)> PendingForces { get; } = [];
}
