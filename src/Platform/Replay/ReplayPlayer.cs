namespace OrbLegion.Platform;

/// <summary>
/// Plays a replay on a host: its services start as the recorded run's did (the seed, the stored
/// values in memory, the screen, the window), and each frame runs with the recorded real delta,
/// screen, window focus and input in place of the machine's. As a frame feed and input source it
/// drives a window; a headless host runs <see cref="TryBeginFrame"/> and queues <see cref="Poll"/>.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IFrameFeed
{
    private ReplayFrame _current;
    private int? _lossOffset;

    public ReplayPlayer(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay = replay;
    }

    public Replay Replay { get; }

    /// <summary>The way the frames played so far went, as <see cref="AfterFrame"/> has followed them.</summary>
    public RunTrail Trail { get; } = new();

    /// <summary>Frames begun so far.</summary>
    public int Played { get; private set; }

    public bool IsDone => Played >= Replay.Frames.Count;

    /// <summary>
    /// Gives a host being made the recorded start: the seed, a store in memory holding the stored
    /// values (so a replay never changes the player's own), the screen and the window.
    /// </summary>
    public void Configure(HostServicesBuilder services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var start = Replay.Start;
        services.Set(new GameRandom(start.Seed));
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in start.Stored)
        {
            store.SetInt(key, value);
        }
        services.Set<IPreferenceStore>(store);
        services.Set(new Screen { Width = start.ScreenWidth, Height = start.ScreenHeight });
        var window = new HostWindow();
        MatchFocus(window, start.Focused, start.FocusLosses);
        services.Set(window);
        _lossOffset = 0;
    }

    /// <summary>
    /// Puts the screen and the window back to the recorded start on a host that read the machine
    /// as it opened (a window): call it just before the scene loads. Focus losses count on from
    /// what the window has, as the game only sees those that come later.
    /// </summary>
    public void ApplyStart(HostServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var start = Replay.Start;
        var screen = services.Get<Screen>();
        screen.Width = start.ScreenWidth;
        screen.Height = start.ScreenHeight;
        var window = services.Get<HostWindow>();
        _lossOffset = window.FocusLosses - start.FocusLosses;
        MatchFocus(window, start.Focused, window.FocusLosses);
    }

    public bool TryBeginFrame(HostServices services, out double realDelta)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (IsDone)
        {
            realDelta = 0;
            return false;
        }
        _current = Replay.Frames[Played++];
        var screen = services.Get<Screen>();
        screen.Width = _current.ScreenWidth;
        screen.Height = _current.ScreenHeight;
        var window = services.Get<HostWindow>();
        _lossOffset ??= window.FocusLosses - Replay.Start.FocusLosses;
        MatchFocus(window, _current.Focused, _current.FocusLosses + _lossOffset.Value);
        realDelta = _current.Delta;
        return true;
    }

    /// <summary>The input of the frame begun last.</summary>
    public void Poll(InputFrame frame) => _current.ApplyInput(frame);

    /// <summary>Called after each frame the host has run, with its scene, to follow the way the run goes.</summary>
    public void AfterFrame(Scene scene) => Trail.AfterFrame(scene);

    /// <summary>Whether the run ended where the recording did, and went the same way there; null when the file was cut off and holds no end.</summary>
    public bool? EndsAsRecorded(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return EndsAsRecorded(RunHash.Of(scene));
    }

    /// <summary>The same, for the run's final hash already taken.</summary>
    public bool? EndsAsRecorded(RunHash final) =>
        Replay.End is { } end ? end.Hash == final.Value && end.Trail == Trail.Value && end.Frames == Played : null;

    // Each loss is a focus going away; none is counted that the recording does not have.
    private static void MatchFocus(HostWindow window, bool focused, int losses)
    {
        while (window.FocusLosses < losses)
        {
            window.IsFocused = true;
            window.IsFocused = false;
        }
        if (focused || !window.IsFocused)
        {
            window.IsFocused = focused;
        }
    }
}
