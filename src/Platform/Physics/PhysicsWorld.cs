using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace OrbLegion.Platform;

/// <summary>
/// The scene's physics: owns the Jitter2 world, stepped single-threaded after the behaviours'
/// physics step. Each step pushes moved transforms to Jitter2, eases apart dynamic bodies that
/// joined deep inside one another, steps Jitter2, writes dynamic bodies back to their transforms
/// and delivers trigger contacts. Colliders and rigid bodies register themselves while they are
/// enabled on an active object.
/// </summary>
/// <remarks>
/// A run repeats bit for bit, in this process or another: Jitter2 solves in its deterministic
/// mode, so the order of its contacts does not follow .NET's per-process hash seed.
/// </remarks>
public sealed partial class PhysicsWorld : SceneService
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Jitter2 wants steps of 1/60 s or less; two substeps of the 0.02 s step give 0.01 s.</summary>
    internal const int Substeps = 2;

    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept there.</summary>
    internal const float TeleportDistance = 2f;

    private const float AngularDamping = 0.02f;

    /// <summary>
    /// Jitter2 lets solids sink by its allowed penetration before it pushes them apart; every solid
    /// shape is grown by half of it so that resting bodies touch where their colliders say.
    /// </summary>
    internal static readonly float Skin = ContactData.Contact.AllowedPenetration * 0.5f;

    private readonly Dictionary<GameObject, PhysicsBody> _byObject = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    // Made with the first body: every scene has a physics world, most overlays and menus need no Jitter2.
    private World _world = null!;
    private int _nextColliderId = 1;
    private bool _bodiesReleased;
    private Vector3 _gravity = DefaultGravity;

    /// <summary>For each layer, the layers it collides with (all of them unless told otherwise).</summary>
    private readonly int[] _layerMasks = Enumerable.Repeat(-1, 32).ToArray();

    /// <summary>Bumped when the layer masks change: the trigger pass then tests every pair afresh.</summary>
    private int _layerMasksVersion;

    /// <summary>Physics steps taken since the scene was built.</summary>
    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!ColliderGeometry.IsFinite(value))
            {
                Scene.Log.Warning("Physics: a gravity that is not a number was ignored.");
                return;
            }
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = JitterMath.ToJitter(value);
            }
        }
    }

    /// <summary>The mask that holds the given layers, for the queries.</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Keeps two layers apart: their solids make no contact and their triggers report nothing.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        var a = MaskOf(layerA);
        var b = MaskOf(layerB);
        _layerMasksVersion++;
        if (ignore)
        {
            _layerMasks[layerA] &= ~b;
            _layerMasks[layerB] &= ~a;
        }
        else
        {
            _layerMasks[layerA] |= b;
            _layerMasks[layerB] |= a;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMasks[layerA] & MaskOf(layerB)) == 0;

    internal World JitterWorld => EnsureWorld();

    internal int BodyCount => _bodies.Count;

    private World EnsureWorld()
    {
        _world ??= new World
        {
            SubstepCount = Substeps,
            // The regular solver visits contacts in the order of a hash that .NET seeds anew in every
            // process; this one orders them, at no cost we could measure on one thread.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new ContactFilter(_layerMasks),
            NarrowPhaseFilter = new ContactDepthLimit(),
            Gravity = JitterMath.ToJitter(_gravity),
        };
        return _world;
    }

    public override void Dispose()
    {
        foreach (var b in _bodies)
        {
            b.Jitter = null;
            b.Released = true;
        }
        _bodies.Clear();
        _byObject.Clear();
        _colliders.Clear();
        _entering.Clear();
        _held.Clear();
        _world?.Dispose();
        base.Dispose();
    }

    /// <summary>One fixed step: push, ease apart bodies that joined deep in one another, step Jitter2, pull, triggers.</summary>
    internal void Step(float dt)
    {
        if (_world is null)
        {
            // Nothing has ever been added: nothing to push, step, pull or touch.
            StepCount++;
            return;
        }
        PushAll(dt);
        Relieve(dt);
        _world.Step(dt, multiThread: false);
        PullAll();
        StepCount++;
        DeliverTriggers();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = _nextColliderId++;
        }
        var at = FindColliderIndex(collider.Id);
        if (at < 0)
        {
            _colliders.Insert(~at, collider);
        }
        RememberId(collider);
        var body = BodyOf(collider.GameObject);
        if (!body.Colliders.Contains(collider))
        {
            body.Colliders.Add(collider);
        }
        collider.Body = body;
        body.ShapesDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        var at = FindColliderIndex(collider.Id);
        if (at >= 0)
        {
            _colliders.RemoveAt(at);
        }
        ForgetId(collider);
        if (collider.Body is not { } body)
        {
            return;
        }
        body.Colliders.Remove(collider);
        collider.Body = null;
        body.ShapesDirty = true;
        ReleaseIfEmpty(body);
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        var body = BodyOf(rigidbody.GameObject);
        if (body.Rigidbody is not null && body.Rigidbody != rigidbody)
        {
            Scene.Log.Warning($"Physics: '{rigidbody.GameObject.Name}' has a second rigid body; only the first one counts.");
            return;
        }
        body.Rigidbody = rigidbody;
        rigidbody.Body = body;
        rigidbody.Changes = BodyChanges.All;
        body.ShapesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body || body.Rigidbody != rigidbody)
        {
            return;
        }
        body.Rigidbody = null;
        rigidbody.Body = null;
        body.ShapesDirty = true;
        ReleaseIfEmpty(body);
    }

    private PhysicsBody BodyOf(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var body))
        {
            return body;
        }
        EnsureWorld();
        body = new PhysicsBody(go);
        _byObject.Add(go, body);
        _bodies.Add(body);
        return body;
    }

    private void ReleaseIfEmpty(PhysicsBody body)
    {
        if (body.Colliders.Count > 0 || body.Rigidbody is not null)
        {
            return;
        }
        RemoveJitter(body);
        _byObject.Remove(body.Object);
        body.Released = true;
        _bodiesReleased = true;
    }

    private void RemoveJitter(PhysicsBody body)
    {
        if (body.Jitter is { } j)
        {
            _world.Remove(j);
            body.Jitter = null;
        }
        body.KinematicMoving = false;
        body.Turning = false;
        body.Held = false;
    }

    private int FindColliderIndex(int id)
    {
        int lo = 0, hi = _colliders.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var v = _colliders[mid].Id;
            if (v == id)
            {
                return mid;
            }
            if (v < id)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return ~lo;
    }

    /// <summary>Warns once per bad input of an object, and leaves the body out of the simulation.</summary>
    private void LeaveOut(PhysicsBody body, string reason)
    {
        RemoveJitter(body);
        if (body.Rigidbody is { } rb)
        {
            rb.PendingForces.Clear();
            rb.Changes = BodyChanges.None;
        }
        if (body.Warned == reason)
        {
            return;
        }
        body.Warned = reason;
        Scene.Log.Warning($"Physics: '{body.Object.Name}' has {reason}; it is left out of the physics until that is fixed.");
    }
}
