namespace OrbLegion.Platform;

/// <summary>The places in the frame where engine services run; <see cref="GameLoop.ServiceSteps"/> says which, in what order.</summary>
public enum FramePhase
{
    /// <summary>After the behaviours' physics step: push transforms, step the world, pull bodies, deliver contacts.</summary>
    PhysicsStep,
    /// <summary>Pointer over the screen overlay: clicks and drags.</summary>
    UiEvents,
    Navigation,
    /// <summary>Tweens and animators.</summary>
    Animation,
    /// <summary>The live virtual camera drives the main camera.</summary>
    Cameras,
}
