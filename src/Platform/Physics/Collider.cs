using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The base of every collider. A trigger never pushes; it reports contacts to the behaviours of
/// both objects. The physics world owns the shapes; this carries what every collider shares.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Read live by the contact filter and the trigger pass, so changing it needs no rebuild.</summary>
    public bool IsTrigger
    {
        get;
        set
        {
            if (field != value && Body is not null)
            {
                // The filter only keeps new contacts from forming: the ones already made go at the next sync.
                Body.Sync.ContactsStale = true;
            }
            field = value;
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    // Registration: the world sees the collider only while it is enabled on an active object.
    internal int Id;
    internal PhysicsBody? Body;

    // A component never moves to another object; the hot loops read its object through this.
    private Transform? _transform;

    internal Transform OwnTransform => _transform ??= Transform;

    // The object hands out its own list; held as such, the trigger pass counts and indexes it without an interface call.
    private List<Component>? _components;

    internal List<Component> OwnComponents => _components ??= (List<Component>)OwnTransform.GameObject.Components;

    // World-space shape, rebuilt lazily when the transform or a setting changed.
    internal ColliderGeometry Geometry;

    /// <summary>Bumped each time <see cref="Geometry"/> is worked out anew.</summary>
    internal int GeometryStamp;

    /// <summary>What the trigger pass saw of the collider at the last step it took part in.</summary>
    internal TriggerSnapshot TriggerSeen = new();

    private int _geometryTransformVersion = -1;
    private int _geometrySettingsVersion = -1;
    private int _settingsVersion;

    // Which trigger hooks the behaviours of the object override, found again when components are added.
    private int _listenerComponentCount = -1;
    private Hooks _listens;

    /// <summary>Setters call this: the world rebuilds the shape at its next sync.</summary>
    protected void SettingsChanged()
    {
        _settingsVersion++;
        if (Body is not null)
        {
            Body.Sync.ShapesDirty = true;
        }
    }

    /// <summary>The collider's world-space shape as it is now.</summary>
    internal ref readonly ColliderGeometry CurrentGeometry()
    {
        var t = OwnTransform;
        if (t.Version != _geometryTransformVersion || _settingsVersion != _geometrySettingsVersion)
        {
            RefreshGeometry(t.Position, t.Rotation, t.LossyScale, t.Version);
        }
        return ref Geometry;
    }

    /// <summary>Sets the cached shape from a pose the world has already read, so it is not read twice.</summary>
    internal void RefreshGeometry(Vector3 position, Quaternion rotation, Vector3 scale, int transformVersion)
    {
        ComputeGeometry(position, rotation, scale, out Geometry);
        GeometryStamp++;
        _geometryTransformVersion = transformVersion;
        _geometrySettingsVersion = _settingsVersion;
    }

    /// <summary>True when a behaviour on the object overrides <paramref name="hook"/>; the types are looked at once per component count.</summary>
    internal bool Listens(Hooks hook)
    {
        var components = OwnComponents;
        if (components.Count != _listenerComponentCount)
        {
            _listenerComponentCount = components.Count;
            _listens = Hooks.None;
            foreach (var c in components)
            {
                if (c is Behaviour b)
                {
                    _listens |= b.Overrides & (Hooks.TriggerEntered | Hooks.TriggerStaying);
                }
            }
        }
        return (_listens & hook) != 0;
    }

    internal abstract void ComputeGeometry(Vector3 position, Quaternion rotation, Vector3 scale, out ColliderGeometry geometry);

    /// <summary>The Jitter2 shape for the body's frame, grown by <paramref name="skin"/>; null when the size is not valid.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale, float skin);

    /// <summary>
    /// The largest radius or side a collider may have. Jitter2 cannot place a shape much over 1e7
    /// across in its broad phase, and floats are too coarse for physics at such sizes long before.
    /// </summary>
    internal const float MaxSize = 1e6f;

    /// <summary>A short description of the collider's size for warnings, or null when it is valid.</summary>
    internal abstract string? CheckSize(Vector3 scale);

    protected override void OnEnabled() => Scene.GetService<PhysicsWorld>().AddCollider(this);

    protected override void OnDisabled() => Scene.FindService<PhysicsWorld>()?.RemoveCollider(this);
}
