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
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private Vector3 _velocity;

    /// <summary>Kinematic: moved only by writing the transform; forces and collisions do not act on it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                Changes |= BodyChanges.Mode;
            }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            Changes |= BodyChanges.Mass;
        }
    }

    /// <summary>Linear drag per second: the velocity falls by the factor e^(-drag * seconds).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            Changes |= BodyChanges.Drag;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Changes |= BodyChanges.Gravity;
        }
    }

    /// <summary>
    /// A dynamic body that never turns: contacts and collisions move it but do not spin it, so code
    /// that moves it along its own axes keeps its heading. Code may still turn it by its transform.
    /// </summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation != value)
            {
                _freezeRotation = value;
                Changes |= BodyChanges.Rotation;
            }
        }
    }

    /// <summary>
    /// World velocity; a dynamic body's is updated after every physics step. A body that joined the
    /// simulation deep inside others is first eased out of them, and keeps this velocity meanwhile
    /// to move on with.
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            Changes |= BodyChanges.Velocity;
        }
    }

    /// <summary>True when the body takes part in the simulation (enabled, active and valid).</summary>
    public bool IsSimulated => Body is { Jitter: not null };

    /// <summary>Collected until the next physics step applies them to a dynamic body; a kinematic body drops them.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PendingForces.Add((force, mode));

    internal List<(Vector3 Force, ForceMode Mode)> PendingForces { get; } = [];

    internal BodyChanges Changes = BodyChanges.All;
    internal PhysicsBody? Body;

    /// <summary>The simulation's own velocity, written back without marking a change.</summary>
    internal void StoreVelocity(Vector3 velocity) => _velocity = velocity;

    protected override void OnEnabled() => Scene.GetService<PhysicsWorld>().AddRigidbody(this);

    protected override void OnDisabled() => Scene.FindService<PhysicsWorld>()?.RemoveRigidbody(this);
}
