using System.Numerics;
using Jitter2;

namespace OrbLegion.Platform;

/// <summary>
/// The scene's physics: owns the Jitter2 world, stepped after the behaviours' physics step, on
/// Jitter2's worker threads too once a crowd of dynamic bodies makes that pay. Each step pushes
/// moved transforms to Jitter2 (<see cref="BodySync"/>), eases apart dynamic bodies that joined
/// deep inside one another (<see cref="OverlapResolver"/>), steps Jitter2, writes dynamic bodies
/// back to their transforms, and finds and delivers trigger contacts (<see cref="TriggerPairFinder"/>,
/// <see cref="TriggerPairs"/>). Colliders and rigid bodies register themselves while they are
/// enabled on an active object.
/// </summary>
/// <remarks>
/// A run repeats bit for bit, in this process or another, on one thread or several: Jitter2 solves
/// in its deterministic mode, so the order of its contacts follows neither .NET's per-process hash
/// seed nor the threads' timing.
/// </remarks>
public sealed partial class PhysicsWorld : SceneService
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Jitter2 wants steps of 1/60 s or less; two substeps of the 0.02 s step give 0.01 s.</summary>
    internal const int Substeps = 2;

    /// <summary>
    /// Dynamic bodies from which Jitter2 steps on its worker threads as well: below it, a step is
    /// over before the threads would have woken (a course's few falling balls, the tests' scenes).
    /// </summary>
    public const int ThreadedFrom = 1000;

    /// <summary>
    /// Jitter2's pool takes every core; the frame's own thread is one of its threads, and the
    /// machine runs more than the game. A few threads take most of the gain, the contacts' search.
    /// </summary>
    private static readonly int StepThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static readonly Lock PoolSizing = new();
    private static bool _poolSized;

    private readonly Dictionary<GameObject, PhysicsBody> _byObject = [];
    private readonly List<PhysicsBody> _bodies = [];

    /// <summary>Ordered by id, which is the order colliders first registered in.</summary>
    private readonly List<Collider> _colliders = [];
    private int _nextColliderId = 1;
    private bool _bodiesReleased;
    private Vector3 _gravity = DefaultGravity;

    /// <summary>For each layer, the layers it collides with (all of them unless told otherwise).</summary>
    private readonly int[] _layerMasks = Enumerable.Repeat(-1, 32).ToArray();

    /// <summary>Bumped when the layer masks change: the trigger pass then tests every pair afresh.</summary>
    private int _layerMasksVersion;

    // Made with the first body, and the two parts that work on it: every scene has a physics
    // world, most overlays and menus need no Jitter2.
    private World _world = null!;
    private BodySync _sync = null!;
    private OverlapResolver _overlaps = null!;

    // The trigger pass: colliders are known by id from their registration on, before any Jitter2.
    private readonly TriggerPairs _triggerPairs = new();
    private readonly TriggerPairFinder _triggerFinder;

    public PhysicsWorld() => _triggerFinder = new TriggerPairFinder(_colliders, _layerMasks, _triggerPairs);

    protected override void OnAttached() =>
        StepOnThreads = Scene.Host.TryGet<PhysicsThreading>(out var threading) && threading.Allowed;

    /// <summary>Physics steps taken since the scene was built.</summary>
    public int StepCount { get; private set; }

    /// <summary>
    /// Whether Jitter2 may step on its worker threads once <see cref="ThreadedFrom"/> dynamic bodies
    /// take part; off, it steps on the calling thread alone. The run is the same bit for bit either
    /// way. Jitter2's pool is the process's and every world's step touches it once it exists, so a
    /// world stepped on the threads must be the only one stepping in its process: it starts as the
    /// host's <see cref="PhysicsThreading"/> says (off unless the host says otherwise).
    /// </summary>
    public bool StepOnThreads { get; set; }

    /// <summary>Whether the last step ran on Jitter2's worker threads too.</summary>
    public bool SteppedOnThreads { get; private set; }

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

    /// <summary>Trigger pairs that touched at the last step, for tests and tools.</summary>
    internal int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Bodies being eased apart, for tests and tools.</summary>
    internal int HeldCount => _overlaps?.HeldCount ?? 0;

    private World EnsureWorld()
    {
        if (_world is not null)
        {
            return _world;
        }
        _world = new World
        {
            SubstepCount = Substeps,
            // The regular solver visits contacts in the order of a hash that .NET seeds anew in every
            // process; this one orders them, at no cost we could measure on one thread.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new ContactFilter(_layerMasks),
            NarrowPhaseFilter = new ContactDepthLimit(),
            Gravity = JitterMath.ToJitter(_gravity),
        };
        _overlaps = new OverlapResolver(_world, _layerMasks, (b, e) => _sync.Refused(b, e));
        _sync = new BodySync(Scene, _world, _bodies, _overlaps);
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
        _overlaps?.Clear();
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
        if (_bodiesReleased)
        {
            _bodies.RemoveAll(b => b.Released);
            _bodiesReleased = false;
        }
        _sync.PushAll(dt);
        _overlaps.Resolve(dt);
        SteppedOnThreads = StepOnThreads && _sync.DynamicCount >= ThreadedFrom && SizePool();
        _world.Step(dt, multiThread: SteppedOnThreads);
        _sync.PullAll();
        StepCount++;
        _triggerPairs.BeginStep();
        _triggerFinder.Find(_layerMasksVersion);
        _triggerPairs.Update();
        _triggerPairs.Deliver();
    }

    /// <summary>Gives Jitter2's worker pool its size before its first use; false when one thread is all there is.</summary>
    private static bool SizePool()
    {
        // Scenes may step side by side in tests and tools; the pool is the process's.
        lock (PoolSizing)
        {
            if (!_poolSized && StepThreads > 1)
            {
                _poolSized = true;
                var pool = Jitter2.Parallelization.ThreadPool.Instance;
                if (pool.ThreadCount != StepThreads)
                {
                    pool.PauseWorkers();
                    pool.ChangeThreadCount(StepThreads);
                }
            }
        }
        return StepThreads > 1;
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
        _triggerPairs.Remember(collider);
        var body = BodyOf(collider.GameObject);
        if (!body.Colliders.Contains(collider))
        {
            body.Colliders.Add(collider);
        }
        collider.Body = body;
        body.Sync.ShapesDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        var at = FindColliderIndex(collider.Id);
        if (at >= 0)
        {
            _colliders.RemoveAt(at);
        }
        _triggerPairs.Forget(collider);
        if (collider.Body is not { } body)
        {
            return;
        }
        body.Colliders.Remove(collider);
        collider.Body = null;
        body.Sync.ShapesDirty = true;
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
        body.Sync.ShapesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } body || body.Rigidbody != rigidbody)
        {
            return;
        }
        body.Rigidbody = null;
        rigidbody.Body = null;
        body.Sync.ShapesDirty = true;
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
        _sync.RemoveJitter(body);
        _byObject.Remove(body.Object);
        body.Released = true;
        _bodiesReleased = true;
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
}
