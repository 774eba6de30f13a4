using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// The fail card's watch: the bot plays the level from its start, in a game scene of its own
/// played in the game's place (an <see cref="Interlude"/>), through that scene's scripted finger,
/// which a drawn hand shows. The scene keeps its stored values in memory, a copy of the game's,
/// and sends no analytics and no haptics: progress and coins stay as they were. Each frame of the
/// window is one frame of 1/60 s of the run, with the seed the tools' bot plays with, so the run
/// is the one the tools record. It is over a moment after its run's panel opens, after two
/// minutes of play, or when the player taps, or presses Esc or the pad's B.
/// </summary>
public sealed class WatchRun : Interlude
{
    /// <summary>The game's random seed in the watched run: the tools' bot runs and the replay goldens play with it.</summary>
    public const int Seed = 1;

    /// <summary>Seconds of the run each frame of the window shows.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Frames the run's panel shows before the game comes back.</summary>
    public const int EndFrames = 72;

    /// <summary>Two minutes of play: every shipped level ends well inside it.</summary>
    public const int MaxFrames = 7200;

    private readonly GameLoop _loop;
    private readonly ScriptedInput _input = new();
    private readonly BotPilot _pilot = new();
    private readonly BotView _view;
    private readonly int _coins;
    private WatchedGame? _game;
    private bool _loaded;
    private int _ended;
    private bool _over;

    /// <param name="host">The services of the game's host: the watch shares its screen, log, sound card and quality.</param>
    /// <param name="stored">The stored values the run starts from, the level among them.</param>
    /// <param name="build">Builds the game scene of the run into the scene given.</param>
    public WatchRun(HostServices host, IReadOnlyDictionary<string, int> stored, Func<Scene, WatchedGame> build)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(build);
        // The balance is held per thread beside the store; the watch's scene reads its copy into it.
        _coins = Coin.coinCount;
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in stored)
        {
            store.SetInt(key, value);
        }
        Level = UIManager.ShownLevel(Math.Max(store.GetInt(PlayerProgression.LevelIDKey), 0));
        var services = HostServices.Create(b =>
        {
            b.Set(host.Log);
            b.Set(new GameRandom(Seed));
            b.Set(host.Get<Screen>());
            b.Set<IPreferenceStore>(store);
            b.Set(host.Get<IAudioDevice>());
            b.Set(host.Get<QualitySettings>());
            b.Set(host.Get<DeviceInfo>());
        });
        _loop = new GameLoop(scene =>
        {
            _game = build(scene);
            WatchContent.Build(scene);
        }, services, _input);
        _view = new BotView(() => _loop.Scene, () => Game.Army, () => Game.Leader, services.Get<Screen>(), _input, (float)FrameSeconds);
        host.Log.Message($"Watch: the bot plays level {Level}");
    }

    /// <summary>The level the run plays, as the level panel shows it.</summary>
    public int Level { get; }

    /// <summary>The run's own scene.</summary>
    public Scene Scene => _loop.Scene;

    /// <summary>The run's own game scene, as built.</summary>
    public WatchedGame Game => _game ?? throw new InvalidOperationException("The watch's scene has not been built.");

    /// <summary>The preferences the run reads and writes, in memory.</summary>
    public IPreferenceStore Store => _loop.Services.Get<IPreferenceStore>();

    /// <summary>Frames of the run since the course showed.</summary>
    public int Frames => _view.Frame;

    /// <summary>Whether the run's win panel opened.</summary>
    public bool Won { get; private set; }

    /// <summary>Whether the run's fail panel opened (the bot lost: a course of the player's own may be too hard for it).</summary>
    public bool Lost { get; private set; }

    /// <summary>Whether the player left it before its end.</summary>
    public bool Left { get; private set; }

    public override bool IsOver => _over;

    public override void Frame(double realDelta, Input hostInput, IFrameRenderer? renderer)
    {
        ArgumentNullException.ThrowIfNull(hostInput);
        if (_over)
        {
            return;
        }
        var leave = hostInput.GetKeyDown(Key.Escape) || hostInput.GetKeyDown(Key.PadB) || hostInput.GetMouseButtonDown(0);
        _loop.Renderer = renderer;
        var playing = _loaded && !Won && !Lost;
        if (playing)
        {
            _pilot.Frame(_view);
        }
        // The first frame is the load's: the course and the start screen show, as in the tools' runs.
        _loop.Frame(FrameSeconds);
        if (playing)
        {
            _view.Frame++;
        }
        _loaded = true;
        var game = Game;
        if (!Won && !Lost)
        {
            Won = game.WinPanel.GameObject.ActiveSelf;
            Lost = !Won && game.FailPanel.GameObject.ActiveSelf;
        }
        if (Won || Lost)
        {
            _ended++;
        }
        if (leave)
        {
            Left = true;
            Finish();
        }
        else if (_ended >= EndFrames || _view.Frame >= MaxFrames)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _over = true;
        var how = Won ? "won" : Lost ? "lost" : "not ended";
        _loop.Services.Log.Message($"Watch over: the bot's run of level {Level} {how} after {_view.Frame} frames{(Left ? ", left by the player" : "")}");
    }

    public override void End()
    {
        _loop.Shutdown();
        Coin.coinCount = _coins;
    }
}
