using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// One launch of the game on a data folder, headless: the preferences, the log file and the
/// analytics file kept in the folder as the desktop game keeps them, the game scene loaded and its
/// first frame run. <see cref="Close"/> ends it as the window's close does; the next session on the
/// same folder is the next launch, and reads what this one stored.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "log.txt";

    private readonly FileLogSink? _logFile;
    private GameScene? _game;

    /// <param name="levels">The levels in play order.</param>
    /// <param name="folder">The data folder, made if missing.</param>
    /// <param name="seed">The game's random seed for this launch.</param>
    /// <param name="watch">Also gets every log line (the tools count warnings with it).</param>
    public GameSession(IReadOnlyList<LevelFile> levels, string folder, int seed, ILogSink? watch = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        Folder = DataFolder.Ensure(folder);
        Log = new DebugLog();
        if (watch is not null)
        {
            Log.AddSink(watch);
        }
        try
        {
            _logFile = new FileLogSink(Path.Combine(Folder, LogFileName));
            Log.AddSink(_logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {e.Message}");
        }
        Store = FilePreferenceStore.Open(Folder, Log);
        Host = new HeadlessHost(scene => _game = GameScene.Build(scene, levels), seed, prefs: Store, log: Log, configure: b =>
        {
            b.Set<IHapticsDevice>(new LoggedHapticsDevice(Log));
            b.Set<IAnalyticsSink>(new FileAnalyticsSink(Path.Combine(Folder, FileAnalyticsSink.FileName), Log));
        });
        // The load, the start hooks and a first frame: the course and the tap-to-start panel show.
        Host.Advance();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public DebugLog Log { get; }

    public IPreferenceStore Store { get; }

    /// <summary>The game scene as last built (every reload builds it anew).</summary>
    public GameScene Game => _game ?? throw new InvalidOperationException("The game scene has not been built.");

    public Scene Scene => Host.Scene;

    public ScriptedInput Input => Host.Input;

    public HostWindow Window => Host.Services.Get<HostWindow>();

    public bool IsClosed { get; private set; }

    /// <summary>What a driver sees of the run on the scene loaded now; its frame count starts at 0.</summary>
    public RunView View() => new(Host.Services, () => Host.Scene, () => Game, Host.Input, (float)Host.FrameDelta);

    /// <summary>Runs one frame.</summary>
    public void Advance() => Host.Advance();

    /// <summary>The number of the level the game shows (from 1), as the game manager holds it.</summary>
    public int ShownLevel => LevelRun.ShownLevel(Store);

    /// <summary>Which level file's course is active (from 0): past the last level the game draws one at random.</summary>
    public int ShownTemplate
    {
        get
        {
            if (GameManager.Instance is not { } manager)
            {
                return -1;
            }
            for (var i = 0; i < manager.levelGoList.Count; i++)
            {
                if (manager.levelGoList[i] is { ActiveSelf: true })
                {
                    return i;
                }
            }
            return -1;
        }
    }

    /// <summary>
    /// The middle of <paramref name="control"/> (a button or a slider) in screen pixels, if a press
    /// there reaches it (it is shown, laid out, and nothing lies over it); null otherwise.
    /// </summary>
    public Vector2? PointOf(Behaviour? control)
    {
        if (control is null || control.IsDestroyed || !control.IsActiveAndEnabled || control.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }
        var ui = Scene.GetService<UiSystem>();
        ui.Layout();
        var corners = rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        return ui.ControlAt(centre) == control ? centre : null;
    }

    /// <summary>Ends the launch as the window's close does: the scene torn down with its hooks, the log and the store flushed.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        IsClosed = true;
        // A watch playing in the game's place ends with the window, as the desktop's does.
        Host.Interludes.Shutdown(Host.Loop);
        Host.Loop.Shutdown();
        Log.Flush();
        Store.Flush();
        _logFile?.Dispose();
    }

    public void Dispose() => Close();
}
