namespace OrbLegion.Platform;

/// <summary>
/// Per-scene engine state (a physics world, the tween runner, the UI): created on first use,
/// dropped when the scene reloads.
/// </summary>
public abstract class SceneService : IDisposable
{
    private Scene? _scene;

    public Scene Scene => _scene ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene.");

    internal void Attach(Scene scene)
    {
        _scene = scene;
        OnAttached();
    }

    /// <summary>Register frame phases here (<see cref="Scene.AddPhase"/>).</summary>
    protected virtual void OnAttached() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
