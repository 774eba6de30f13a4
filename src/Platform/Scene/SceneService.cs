namespace OrbLegion.Platform;

/// <summary>
/// Per-scene engine state (a physics world, the tween runner, the UI), dropped when the scene
/// reloads. The engine's services and the phases they run at are listed in <see cref="GameLoop.ServiceSteps"/>.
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

    /// <summary>Once, when the scene takes the service in: at load for the engine's, at first use for others.</summary>
    protected virtual void OnAttached() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
