namespace OrbLegion.Platform;

/// <summary>
/// The frame, in one place. Every host (desktop window, headless tests, tools) runs the same
/// order; only where the input and the real delta come from differs.
/// </summary>
public sealed class GameLoop
{
    public GameLoop(SceneBuilder builder, HostServices services, IInputSource input, IFrameRenderer? renderer = null)
    {
        Services = services;
        InputSource = input;
        Renderer = renderer;
        Scene = new Scene(builder, services);
        Scene.Current = Scene;
        Scene.Load();
    }

    public HostServices Services { get; }
    public Scene Scene { get; }
    public IInputSource InputSource { get; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(double realDelta)
    {
        var scene = Scene;
        var time = Services.Time;
        Scene.Current = scene;

        Services.Input.BeginFrame(InputSource);
        time.BeginFrame(realDelta);
        scene.RunPendingStarts();

        while (time.TryTakeFixedStep())
        {
            time.InPhysicsStep = true;
            // Objects created in the previous step start before they step.
            scene.RunPendingStarts();
            scene.DispatchPhysicsStep();
            scene.RunPhase(FramePhase.PhysicsStep, Clock.FixedStep);
            time.InPhysicsStep = false;
        }

        scene.RunPhase(FramePhase.UiEvents, time.DeltaTime);
        scene.RunPendingStarts();
        scene.DispatchFrame();
        scene.Routines.RunDue();
        scene.RunPhase(FramePhase.Navigation, time.DeltaTime);
        scene.RunPhase(FramePhase.Animation, time.DeltaTime);
        scene.DispatchLateFrame();
        scene.RunPhase(FramePhase.Cameras, time.DeltaTime);
        Renderer?.Draw(scene);
        scene.Routines.RunEndOfFrame();

        scene.FlushDestroyed();
        if (scene.ReloadRequested)
        {
            scene.Reload();
        }
    }

    /// <summary>Destroys the scene with its hooks, as at quitting.</summary>
    public void Shutdown()
    {
        Scene.Current = Scene;
        Scene.DestroyAll();
        if (Scene.Current == Scene)
        {
            Scene.Current = null;
        }
    }
}
