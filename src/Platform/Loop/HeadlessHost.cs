namespace OrbLegion.Platform;

/// <summary>
/// Runs a scene without a window and not in real time: every frame takes exactly
/// <see cref="FrameDelta"/> seconds and the input comes from a script. Tests and tools read
/// the log, the store and the scene after each step.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameDelta = 1.0 / 60.0;

    public HeadlessHost(SceneBuilder builder, int seed = 1, double frameDelta = DefaultFrameDelta, IPreferenceStore? prefs = null, DebugLog? log = null)
    {
        FrameDelta = frameDelta;
        Input = new ScriptedInput();
        Services = new HostServices(new Clock(), new Input(), log ?? new DebugLog(), new GameRandom(seed), prefs ?? new MemoryPreferenceStore(), new Screen());
        Loop = new GameLoop(builder, Services, Input);
    }

    public double FrameDelta { get; set; }
    public GameLoop Loop { get; }
    public HostServices Services { get; }
    public Scene Scene => Loop.Scene;
    public ScriptedInput Input { get; }
    public DebugLog Log => Services.Log;
    public IPreferenceStore Prefs => Services.Prefs;
    public Clock Time => Services.Time;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public HeadlessHost Advance(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Frame(FrameDelta);
        }
        return this;
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessHost AdvanceSeconds(double seconds) => Advance((int)Math.Ceiling((seconds / FrameDelta) - 1e-9));

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds, as a stall would.</summary>
    public HeadlessHost AdvanceFrame(double realDelta)
    {
        Loop.Frame(realDelta);
        return this;
    }

    /// <summary>Runs frames until every scripted input step has been read.</summary>
    public HeadlessHost AdvanceInput()
    {
        while (Input.Pending > 0)
        {
            Loop.Frame(FrameDelta);
        }
        return this;
    }
}
