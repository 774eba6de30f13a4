namespace OrbLegion.Platform;

/// <summary>A row of the frame's table (<see cref="GameLoop.ServiceSteps"/>): an engine service and what it runs at one phase.</summary>
internal sealed class ServiceStep
{
    private ServiceStep(FramePhase phase, Type service, Func<SceneService> create, Func<SceneService, Action<float>> bind)
    {
        Phase = phase;
        Service = service;
        Create = create;
        Bind = bind;
    }

    public FramePhase Phase { get; }
    public Type Service { get; }
    public Func<SceneService> Create { get; }

    /// <summary>The work of a scene's instance of <see cref="Service"/>, bound once per load; it takes the phase's delta.</summary>
    public Func<SceneService, Action<float>> Bind { get; }

    public static ServiceStep At<T>(FramePhase phase, Func<T, Action<float>> bind) where T : SceneService, new() =>
        new(phase, typeof(T), static () => new T(), service => bind((T)service));

    public static bool IsEngineService(Type type)
    {
        foreach (var step in GameLoop.ServiceSteps)
        {
            if (step.Service == type)
            {
                return true;
            }
        }
        return false;
    }
}
