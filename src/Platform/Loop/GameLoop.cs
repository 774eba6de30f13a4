namespace OrbLegion.Platform;

/// <summary>
/// The frame, in one place. Every host (desktop window, headless tests, tools) runs the same
/// order; only where the input and the real delta come from differs.
/// </summary>
public sealed class GameLoop
{
    /// <summary>
    /// The engine's services and their work at each phase of <see cref="Frame"/>; within a phase,
    /// top to bottom. Every scene load creates these services, in order of first mention, before
    /// the scene's builder runs, so neither a first use nor a draw decides who runs first.
    /// </summary>
    internal static readonly ServiceStep[] ServiceSteps =
    [
        // Each fixed step, after OnPhysicsStep: push moved transforms, step Jitter2, pull bodies, deliver contacts.
        ServiceStep.At<PhysicsWorld>(FramePhase.PhysicsStep, static physics => physics.Step),
        // Clicks and drags on the overlay; the game still sees the same pointer in OnFrame.
        ServiceStep.At<UiSystem>(FramePhase.UiEvents, static ui => _ => ui.ProcessPointer()),
        ServiceStep.At<NavigationSystem>(FramePhase.Navigation, static navigation => navigation.Step),
        ServiceStep.At<TweenRunner>(FramePhase.Animation, static tweens => tweens.Step),
        // After the tweens: an enabled animator owns what it animates, as its summary says.
        ServiceStep.At<UiSystem>(FramePhase.Animation, static ui => ui.RunAnimators),
        // Particles and sounds after everything that moves them this frame.
        ServiceStep.At<RenderRegistry>(FramePhase.Animation, static render => render.StepParticles),
        ServiceStep.At<AudioSystem>(FramePhase.Animation, static audio => _ => audio.Sync()),
        // After OnLateFrame, so the live virtual camera sees where its targets ended up.
        ServiceStep.At<CameraDirector>(FramePhase.Cameras, static cameras => cameras.Drive),
        // The overlay laid out as it is about to be drawn, in every host. A layout moves rectangles by
        // what their parents changed since the last one, in float steps, so a window's renderer laying
        // out once more than a headless host would leave them a bit apart; here the renderer finds
        // nothing left to move, and a run is the same drawn or not.
        ServiceStep.At<UiSystem>(FramePhase.Cameras, static ui => _ => ui.Layout()),
    ];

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
