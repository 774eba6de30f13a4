namespace OrbLegion.Platform;

/// <summary>
/// Runs a scene without a window and not in real time: every frame takes exactly
/// <see cref="FrameDelta"/> seconds and the input comes from a script. Tests and tools read
/// the log, the store, the recorded haptics and analytics and the scene after each step; a test
/// that needs its own of any host service sets it in <c>configure</c>.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameDelta = 1.0 / 60.0;

    public HeadlessHost(SceneBuilder builder, int seed = 1, double frameDelta = DefaultFrameDelta, IPreferenceStore? prefs = null, DebugLog? log = null,
        Action<HostServicesBuilder>? configure = null)
    {
        FrameDelta = frameDelta;
        Input = new ScriptedInput();
        Services = HostServices.Create(b =>
        {
            b.Set(new GameRandom(seed));
            if (prefs is not null)
            {
                b.Set(prefs);
            }
            if (log is not null)
            {
                b.Set(log);
            }
            configure?.Invoke(b);
        });
        Loop = new GameLoop(builder, Services, Input);
    }

    public double FrameDelta { get; set; }
    public GameLoop Loop { get; }
    public HostServices Services { get; }
    public Scene Scene => Loop.Scene;
    public ScriptedInput Input { get; }
    public DebugLog Log => Services.Log;
    public IPreferenceStore Prefs => Services.Get<IPreferenceStore>();
    public Clock Time => Services.Time;

    /// <summary>Every haptics request the scene made, in order (unless a test set a device of its own).</summary>
    public RecordingHapticsDevice Haptics => Services.Get<IHapticsDevice>() as RecordingHapticsDevice
        ?? throw new InvalidOperationException("This host's haptics device was replaced; read the one you set.");

    /// <summary>Every analytics event the scene sent, in order (unless a test set a sink of its own).</summary>
    public RecordingAnalyticsSink Analytics => Services.Get<IAnalyticsSink>() as RecordingAnalyticsSink
        ?? throw new InvalidOperationException("This host's analytics sink was replaced; read the one you set.");

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public HeadlessHost Advance(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(FrameDelta);
        }
        return this;
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost AdvanceSeconds(double seconds) => Advance((int)Math.Ceiling((seconds / FrameDelta) - 1e-9));

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds, as a stall would.</summary>
    public HeadlessHost AdvanceFrame(double realDelta)
    {
        Step(realDelta);
        return this;
    }

    /// <summary>Runs frames until every scripted input step has been read.</summary>
    public HeadlessHost AdvanceInput()
    {
        while (Input.Pending > 0)
        {
            Step(FrameDelta);
        }
        return this;
    }

    /// <summary>The interlude playing in the scene's place (the game's watch), if any.</summary>
    public InterludeSlot Interludes => Services.Get<InterludeSlot>();

    // One frame: the scene's, or an interlude's while one plays in its place.
    private void Step(double realDelta)
    {
        var interludes = Interludes;
        if (!interludes.TryFrame(Loop, realDelta))
        {
            Loop.Frame(realDelta);
        }
        interludes.AfterFrame(Loop);
    }
}
