namespace OrbLegion.Platform;

/// <summary>
/// A node of the scene: a name, tag and layer, an own and an effective active flag, one transform
/// and an ordered list of components. Created through <see cref="Scene.CreateObject"/> or
/// <see cref="Scene.Instantiate(Template, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    // Made with the first component: a holder's slots carry none.
    private List<Component>? _components;
    private static readonly List<Component> NoComponents = [];
    private int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            // The main camera is found by its tag and cached; a camera tagged anew has to say so.
            if (GetComponent<Camera>() is not null)
            {
                Scene.FindService<CameraDirector>()?.CamerasChanged();
            }
        }
    } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when the object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once a requested destruction has taken effect at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was requested this frame and is still to happen.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => _components ?? NoComponents;

    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value)
        {
            return;
        }
        ActiveSelf = value;
        Scene.OnActiveSelfChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (so fields can be set before its hooks run in a batch).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }
        if (component.IsAttached)
        {
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to '{component.GameObject.Name}'.");
        }
        component.Attach(this);
        (_components ??= []).Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components ?? NoComponents)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components ?? NoComponents)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive ones only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
