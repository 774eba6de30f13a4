using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Builds the objects of a scene; called at load and again at every reload.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// The loaded scene: its objects in order, their hooks, routines and per-scene services.
/// Objects are built by a <see cref="SceneBuilder"/>; a reload destroys everything and builds again.
/// </summary>
public sealed partial class Scene
{
    private long _transformStamps;

    /// <summary>The next stamp of a transform's change (see <see cref="Transform.Version"/>): this scene's count of them.</summary>
    internal long NextTransformStamp() => ++_transformStamps;

    [ThreadStatic]
    private static Scene? _current;

    private readonly List<GameObject> _roots = [];

    // What FindFirst found for each type since the tree last changed: a level's hundreds of balls
    // each look for the army as they are created, and the answer is the same for all of them.
    private readonly Dictionary<Type, object?> _foundFirst = [];
    private int _foundFirstAt = -1;
    private readonly SceneBuilder _builder;
    private readonly Dictionary<Type, SceneService> _services = [];
    private readonly List<PhaseEntry>[] _phases;
    private bool _engineAttached;
    private bool _rootsDirty;

    internal Scene(SceneBuilder builder, HostServices services)
    {
        _builder = builder;
        Host = services;
        Routines = new RoutineScheduler(this);
        _phases = new List<PhaseEntry>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _phases.Length; i++)
        {
            _phases[i] = [];
        }
        for (var i = 0; i < _lists.Length; i++)
        {
            _lists[i] = new HookList(i);
        }
    }

    /// <summary>
    /// The scene the host is running on this thread. Only for the game's own static look-ups
    /// (a manager's cached instance); everything else goes through a component's scene.
    /// </summary>
    public static Scene? Current
    {
        get => _current;
        internal set => _current = value;
    }

    /// <summary>The host's services (preferences, screen, audio, haptics, analytics, quality, device): <c>Host.Get&lt;T&gt;()</c>.</summary>
    public HostServices Host { get; }

    internal RoutineScheduler Routines { get; }

    // The per-frame essentials, without a look-up.
    public Clock Time => Host.Time;
    public Input Input => Host.Input;
    public DebugLog Log => Host.Log;
    public GameRandom Random => Host.Random;

    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            CompactRoots();
            return _roots;
        }
    }

    /// <summary>How many times the scene has been built; 1 after the first load.</summary>
    public int LoadCount { get; private set; }

    public bool ReloadRequested { get; private set; }

    /// <summary>Creates an empty object; components added to it later run their hooks at once.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _structureEdits++;
        _treeEdits++;
        if (parent is not null && !parent.GameObject.IsDestroyed)
        {
            go.Transform.InitParent(parent);
            go.ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            _roots.Add(go);
            go.ActiveInHierarchy = true;
        }
        return go;
    }

    /// <summary>Instantiates <paramref name="template"/>, keeping the root's built local pose under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => InstantiateCore(template, parent, null);

    /// <summary>Instantiates <paramref name="template"/> at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, (position, rotation));

    private GameObject InstantiateCore(Template template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            Log.Warning($"Instantiate of '{template.Name}' under destroyed '{parent.GameObject.Name}': placed at the scene root instead.");
            parent = null;
        }
        BeginBatch();
        var root = CreateObject(template.CloneName, parent);
        try
        {
            template.Build(root);
            if (pose is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
        }
        finally
        {
            EndBatch(root);
        }
        return root;
    }

    /// <summary>Destroys the object and its children at the end of the frame; until then it can still be read.</summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || gameObject.IsDestroyPending)
        {
            return;
        }
        gameObject.IsDestroyPending = true;
        _pendingDestroy.Add(gameObject);
    }

    /// <summary>Rebuilds the scene at the end of this frame.</summary>
    public void RequestReload() => ReloadRequested = true;

    /// <summary>T on the first object, in scene order (roots in order, depth first), that is active in the hierarchy.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (_foundFirstAt != _treeEdits)
        {
            _foundFirst.Clear();
            _foundFirstAt = _treeEdits;
        }
        else if (_foundFirst.TryGetValue(typeof(T), out var known))
        {
            return (T?)known;
        }
        CompactRoots();
        T? first = null;
        foreach (var root in _roots)
        {
            first = FindIn<T>(root);
            if (first is not null)
            {
                break;
            }
        }
        _foundFirst[typeof(T)] = first;
        return first;
    }

    /// <summary>Every T on objects active in the hierarchy, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        CompactRoots();
        var list = new List<T>();
        foreach (var root in _roots)
        {
            CollectIn(root, list);
        }
        return list;
    }

    /// <summary>The first active object with this name, in scene order.</summary>
    public GameObject? FindObject(string name)
    {
        CompactRoots();
        foreach (var go in EnumerateDepthFirst())
        {
            if (go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>Every live object, roots in order, depth first.</summary>
    public IEnumerable<GameObject> EnumerateDepthFirst()
    {
        CompactRoots();
        var stack = new Stack<Transform>();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            stack.Push(_roots[i].Transform);
        }
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.GameObject.IsDestroyed)
            {
                continue;
            }
            yield return t.GameObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>
    /// The scene's instance of a per-scene service. The engine's own exist from the start of every
    /// load (see <see cref="GameLoop.ServiceSteps"/>); any other is created on first use and runs in no phase.
    /// </summary>
    public T GetService<T>() where T : SceneService, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        if (!_engineAttached && ServiceStep.IsEngineService(typeof(T)))
        {
            // Only after a teardown: the set comes back whole, in its order.
            AttachEngineServices();
            return (T)_services[typeof(T)];
        }
        var service = new T();
        _services.Add(typeof(T), service);
        service.Attach(this);
        return service;
    }

    public T? FindService<T>() where T : SceneService => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Creates the engine's services in the frame table's order and binds their work to the phases.</summary>
    private void AttachEngineServices()
    {
        if (_engineAttached)
        {
            return;
        }
        _engineAttached = true;
        var created = new List<SceneService>();
        foreach (var step in GameLoop.ServiceSteps)
        {
            if (!_services.ContainsKey(step.Service))
            {
                var service = step.Create();
                _services.Add(step.Service, service);
                created.Add(service);
            }
        }
        // Attached once all exist, so one may reach another while it attaches.
        foreach (var service in created)
        {
            service.Attach(this);
        }
        foreach (var step in GameLoop.ServiceSteps)
        {
            var service = _services[step.Service];
            _phases[(int)step.Phase].Add(new PhaseEntry(service, step.Bind(service)));
        }
    }

    internal void RunPhase(FramePhase phase, float delta)
    {
        var list = _phases[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            try
            {
                entry.Run(delta);
            }
            catch (Exception e)
            {
                Log.Warning($"{entry.Service.GetType().Name} threw in {phase}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private readonly record struct PhaseEntry(SceneService Service, Action<float> Run);

    private static T? FindIn<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return null;
        }
        var own = go.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn<T>(t.GetChild(i).GameObject);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectIn<T>(GameObject go, List<T> list) where T : class
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        foreach (var c in go.Components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            CollectIn(tr.GetChild(i).GameObject, list);
        }
    }

    internal void Reparent(Transform child, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null)
        {
            // From the end: the usual caller has just created the object at the root to parent it.
            var i = _roots.LastIndexOf(child.GameObject);
            if (i >= 0)
            {
                _roots.RemoveAt(i);
            }
        }
        if (newParent is null)
        {
            _roots.Add(child.GameObject);
        }
    }

    private void CompactRoots()
    {
        if (_rootsDirty)
        {
            _roots.RemoveAll(r => r.IsDestroyed);
            _rootsDirty = false;
        }
    }
}
