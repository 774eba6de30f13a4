using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// One run of one level on the real game scene, headless: the stored level is set, the scene is
/// built and a driver plays it frame by frame until the win or the fail panel opens (or the frames
/// run out). A driver that claims then taps the claim button, as a player would, and the run waits
/// for the next level to load.
/// </summary>
public sealed class LevelRun
{
    /// <summary>The level number the course shows (1 is the first), as the level panel shows it: the manager's, else the stored one.</summary>
    public static int ShownLevel(IPreferenceStore store) =>
        UIManager.ShownLevel(Vesk.Base.GameManager.Instance is { } manager ? manager.levelID : store.GetInt(Vesk.Base.PlayerProgression.LevelIDKey));

    /// <summary>The level a replay's start names, from 1: the stored one as it plays (a negative one plays the first).</summary>
    public static int RecordedLevel(IPreferenceStore store) => UIManager.ShownLevel(Math.Max(store.GetInt(Vesk.Base.PlayerProgression.LevelIDKey), 0));

    /// <summary>Two minutes of play at 60 frames a second: every shipped level ends well inside it.</summary>
    public const int DefaultMaxFrames = 7200;

    /// <summary>How long the claim may take, from the panel opening to the next load.</summary>
    public const int ClaimFrames = 600;

    private readonly IReadOnlyList<LevelFile> _levels;
    private readonly Driver _driver;
    private readonly IPreferenceStore _store;
    private readonly int _seed;
    private readonly int _maxFrames;
    private readonly DebugLog _log;

    /// <param name="levels">The levels in play order, as the game shows them.</param>
    /// <param name="driver">Who plays.</param>
    /// <param name="store">The preferences the game reads and writes; the stored level is the one played.</param>
    /// <param name="seed">The game's random seed.</param>
    /// <param name="maxFrames">Frames before the run counts as a timeout.</param>
    /// <param name="log">The debug log the game writes to; a fresh one when null.</param>
    public LevelRun(IReadOnlyList<LevelFile> levels, Driver driver, IPreferenceStore store, int seed = 1, int maxFrames = DefaultMaxFrames, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrames, 1);
        _levels = levels;
        _driver = driver;
        _store = store;
        _seed = seed;
        _maxFrames = maxFrames;
        _log = log ?? new DebugLog();
    }

    /// <summary>Plays level <paramref name="level"/> (from 1) with a fresh store of no coins.</summary>
    public static RunOutcome Play(IReadOnlyList<LevelFile> levels, int level, Driver driver, int seed = 1, int maxFrames = DefaultMaxFrames, DebugLog? log = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
        return new LevelRun(levels, driver, store, seed, maxFrames, log).Play();
    }

    /// <summary>
    /// When a driver that claims taps claim, in seconds after the win panel shows: a person's
    /// moment, whatever the slider shows then. Null: when the slider stands on the highest multiplier.
    /// </summary>
    public double? ClaimAfter { get; init; }

    /// <summary>Changes to the host's services before the scene is built (a clock of the caller's, a sink).</summary>
    public Action<HostServicesBuilder>? Configure { get; init; }

    /// <summary>Called after every frame of the run, for a tool that follows it.</summary>
    public Action<RunView>? Watch { get; init; }

    /// <summary>
    /// Where the run's replay goes as it plays: its start, every frame the host runs (the load's,
    /// the driver's and the claim's), and the end with the hash of where it stopped. None when null.
    /// </summary>
    public TextWriter? Record { get; init; }

    /// <summary>How warnings name the recording.</summary>
    public string RecordName { get; init; } = "the replay";

    public RunOutcome Play()
    {
        GameScene? game = null;
        ReplayRecorder? recorder = null;
        var host = new HeadlessHost(scene => game = GameScene.Build(scene, _levels), _seed, prefs: _store, log: _log, configure: services =>
        {
            Configure?.Invoke(services);
            if (Record is { } record)
            {
                // The start as the scene is about to load, from the services it will load with.
                recorder = new ReplayRecorder(record, ReplayStart.Of(services, RecordedLevel(services.Get<IPreferenceStore>())), RecordName);
            }
        });
        void Frame()
        {
            host.Advance();
            recorder?.Capture(host.Scene);
        }
        // The load, the start hooks and a first frame: the course and the tap-to-start panel show.
        Frame();
        var level = ShownLevel(_store);
        var overlay = game!.Overlay;
        var view = new RunView(host.Services, () => host.Scene, () => game!, host.Input, (float)host.FrameDelta);
        var result = RunResult.Timeout;
        int? failed = null;
        while (view.Frame < _maxFrames)
        {
            _driver.Frame(view);
            Frame();
            view.Frame++;
            if (failed is null && view.Army.Failed)
            {
                failed = view.Frame;
            }
            Watch?.Invoke(view);
            if (view.Ended is { } ended)
            {
                result = ended;
                break;
            }
        }
        var balls = view.Army.LiveCount;
        var stars = result == RunResult.Win ? game!.Shop.Stars.Earned : (int?)null;
        if (result == RunResult.Win && _driver.ClaimsWin)
        {
            Claim(host, overlay.WinPanel, Frame, ClaimAfter);
        }
        var hash = recorder?.Finish(host.Scene);
        return new RunOutcome(level, result, balls, _store.GetInt(Vesk.Base.PlayerProgression.CoinCountKey), view.Frame)
        {
            Hash = hash?.ToString(),
            Trail = recorder?.Trail.ToString(),
            FailedFrame = result == RunResult.Fail ? failed : null,
            Stars = stars,
        };
    }

    /// <summary>
    /// Taps claim when the swinging slider stands on the highest multiplier, as a player who has
    /// watched it swing would (or <paramref name="after"/> seconds after the panel shows), and waits
    /// for the next level to load.
    /// </summary>
    private static void Claim(HeadlessHost host, WinPanel panel, Action frame, double? after)
    {
        var loads = host.Scene.LoadCount;
        var tapped = false;
        // A finger still down from the run comes up first: a press must begin over the button.
        host.Input.Release();
        for (var i = 0; i < ClaimFrames && host.Scene.LoadCount == loads; i++)
        {
            // The panel wires its buttons as it starts, the frame after it shows; the click lands a
            // frame after the press, so the tap goes in well inside the band of the highest multiplier.
            var now = after is { } at ? i * host.FrameDelta >= at : panel.rewardedSlider is { } slider && MathF.Abs(slider.Value - 0.5f) < 0.1f;
            if (!tapped && i >= 2 && panel.claimButton is { } claim && now)
            {
                var corners = claim.Rect.GetWorldCorners();
                var centre = (corners[0] + corners[2]) / 2f;
                host.Input.Tap(centre.X, centre.Y);
                tapped = true;
            }
            frame();
        }
    }
}
