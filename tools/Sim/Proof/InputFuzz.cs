using System.Globalization;
using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Proof;

/// <summary>
/// Random input into the game scene through the scripted input path: pointer downs, ups and moves
/// (in the window, off it, negative, huge, not a number), keys (Esc, R, Space, the arrows, letters,
/// the function keys, Tab and the pad's buttons; the arrows slide the pointer, as on the desktop), focus
/// losses and the window's close. Mixed in so that every screen is reached: taps at the buttons
/// and presses and drags along the sliders shown, waits that let a run end by itself, and stretches where the bot plays a run to its win.
/// After every frame it fails on an exception, on an object whose world pose is not finite (what is
/// switched on, every frame; everything, once a second), and on a state no input leaves: a run that does not end within <see cref="RunSeconds"/> of game time,
/// time standing still with no pause card, or a screen that its way out does not leave.
/// </summary>
public sealed class InputFuzz
{
    /// <summary>Game time a run may take: every shipped level ends within a minute, whatever the finger does.</summary>
    public const float DefaultRunSeconds = 240f;

    /// <summary>Frames on one screen before the fuzz takes its way out, to see that it works.</summary>
    public const int ScreenFrames = 2400;

    /// <summary>Frames the way out may take.</summary>
    public const int ExitFrames = 240;

    /// <summary>Every object's pose is checked this often; what is switched on, every frame.</summary>
    public const int FullCheckFrames = 60;

    /// <summary>The inputs printed with a fault, the last ones before it.</summary>
    public const int Recent = 40;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly IReadOnlyList<LevelFile> _levels;
    private readonly string _folder;
    private readonly TextWriter _output;
    private readonly GameRandom _random;
    private readonly LogTally _tally = new();
    private readonly Queue<Step> _plan = new();
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _clicks = new(StringComparer.Ordinal);
    private readonly Dictionary<FuzzScreen, int> _visits = [];
    private readonly Dictionary<FuzzEventKind, int> _byKind = [];
    private readonly List<FuzzEvent> _frameEvents = [];
    private readonly TransformCheck _poses = new();

    private GameSession? _session;
    private int _launches;
    private int _loadsSeen;
    private long _frames;
    private int _events;
    private int _botEvents;
    private int _runsEnded;
    private int _waysOut;

    // The pointer as the desktop makes it: the mouse button holds it (Space is a key the game reads).
    private bool _mouse;

    private BotDriver? _bot;
    private RunView? _botView;

    private FuzzScreen _screen;
    private long _screenSince;
    private float? _runStart;
    private Leaving? _leaving;

    public InputFuzz(IReadOnlyList<LevelFile> levels, string folder, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(output);
        _levels = levels;
        _folder = folder;
        _output = output;
        Seed = seed;
        _random = new GameRandom(seed);
    }

    public int Seed { get; }

    /// <summary>Game time a run may take before it is a run that never ends.</summary>
    public float RunSeconds { get; init; } = DefaultRunSeconds;

    /// <summary>Called at every load of the game scene, before its first input: a test adds to the scene with it.</summary>
    public Action<GameSession>? AfterLoad { get; init; }

    /// <summary>What went wrong, with the frame and the input that led to it; null while nothing has.</summary>
    public string? Fault { get; private set; }

    public LogTally Log => _tally;

    /// <summary>Clicks that reached each button and moves of each slider, by its name ("claim", "settings", "music volume", ...).</summary>
    public IReadOnlyDictionary<string, int> Clicks => _clicks;

    /// <summary>Times each screen was come to.</summary>
    public IReadOnlyDictionary<FuzzScreen, int> Visits => _visits;

    public int Events => _events;

    public long Frames => _frames;

    public int Launches => _launches;

    /// <summary>The buttons and sliders the fuzz taps and drags, by name, and where each is in a game scene.</summary>
    public static IReadOnlyList<(string Name, Func<GameScene, Behaviour?> Of)> Controls { get; } =
    [
        ("play", g => g.Overlay.TapToStartPanel.playButton),
        ("shop", g => g.Overlay.TapToStartPanel.shopButton),
        ("shop close", g => g.Shop.Panel.closeButton),
        ("shop buy", g => g.Shop.Panel.buyButton),
        ("shop balls", g => g.Shop.Panel.TabButton(Game.Shop.ShopKind.Skin)),
        ("shop effects", g => g.Shop.Panel.TabButton(Game.Shop.ShopKind.Effect)),
        ("shop water", g => g.Shop.Panel.TabButton(Game.Shop.ShopKind.Water)),
        .. Enumerable.Range(0, Game.Shop.ShopContent.Columns * Game.Shop.ShopContent.Rows)
            .Select(i => ($"shop tile {i}", (Func<GameScene, Button?>)(g => i < g.Shop.Panel.tiles.Count ? g.Shop.Panel.tiles[i].Button : null))),
        ("settings", g => g.Overlay.LevelPanel.settingsButton),
        // The clear cover under the open settings card: a press anywhere else lands there and shuts the card.
        ("settings cover", g => g.Overlay.SettingsPanel.GetComponent<Game.Overlay.SettingsCover>()?.cover),
        ("vibration", g => g.Overlay.SettingsPanel.vibrationButton),
        ("sound", g => g.Overlay.SettingsPanel.soundButton),
        ("music volume", g => g.Overlay.SettingsPanel.GetComponent<Game.Overlay.VolumeSettings>()?.music),
        ("effects volume", g => g.Overlay.SettingsPanel.GetComponent<Game.Overlay.VolumeSettings>()?.effects),
        ("claim", g => g.Overlay.WinPanel.claimButton),
        ("no thanks", g => g.Overlay.WinPanel.noThanksButton),
        ("skip", g => g.Overlay.FailPanel.skipButton),
        ("retry", g => g.Overlay.FailPanel.retryButton),
        ("watch", g => g.Overlay.WatchButton),
        ("resume", g => g.Pause.resumeButton),
        ("quit", g => g.Pause.quitButton),
    ];

    /// <summary>Sends <paramref name="events"/> inputs; true when none led to a fault.</summary>
    public bool Run(int events)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(events, 1);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: {events} events, seed {Seed}, on {_folder}"));
        try
        {
            while (_events < events && Fault is null)
            {
                GameSession session;
                try
                {
                    session = Launch();
                }
                catch (Exception e)
                {
                    _tally.AddException(e);
                    Fail($"the game did not start: {e.GetType().Name}: {e.Message}");
                    break;
                }
                if (_plan.Count == 0)
                {
                    Plan(session);
                }
                Play(session, _plan.Dequeue());
                if (Fault is null && !session.IsClosed)
                {
                    Check(session);
                }
            }
        }
        finally
        {
            CloseSession();
        }
        PrintSummary();
        return Fault is null;
    }

    /// <summary>One frame of the plan: the inputs it sends, or the bot's turn.</summary>
    private sealed record Step(FuzzEvent[] Events, bool Bot = false, bool Waiting = false);

    private GameSession Launch()
    {
        if (_session is { IsClosed: false } open)
        {
            return open;
        }
        _launches++;
        _session = new GameSession(_levels, _folder, _random.Range(1, int.MaxValue), _tally);
        _mouse = false;
        _plan.Clear();
        _bot = null;
        OnLoad(_session);
        return _session;
    }

    private void CloseSession()
    {
        try
        {
            _session?.Close();
        }
        catch (Exception e)
        {
            _tally.AddException(e);
        }
        _session = null;
    }

    /// <summary>A new scene: its buttons count their clicks and its sliders their moves, and the fuzz starts on its first screen.</summary>
    private void OnLoad(GameSession session)
    {
        _loadsSeen = session.Scene.LoadCount;
        _runStart = null;
        if (_leaving is not null)
        {
            _leaving = null;
            _plan.Clear();
        }
        foreach (var (name, of) in Controls)
        {
            Action count = () => _clicks[name] = _clicks.GetValueOrDefault(name) + 1;
            switch (of(session.Game))
            {
                case Button button:
                    button.OnClick.AddListener(count);
                    break;
                case Slider slider:
                    slider.OnValueChanged.AddListener(count);
                    break;
            }
        }
        AfterLoad?.Invoke(session);
        Enter(ScreenOf(session));
    }

    private void Enter(FuzzScreen screen)
    {
        _screen = screen;
        _screenSince = _frames;
        _visits[screen] = _visits.GetValueOrDefault(screen) + 1;
    }

    public static FuzzScreen ScreenOf(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var game = session.Game;
        var overlay = game.Overlay;
        if (session.Host.Interludes.IsBusy)
        {
            return FuzzScreen.Watching;
        }
        if (game.Pause.IsPaused)
        {
            return FuzzScreen.Paused;
        }
        if (overlay.WinPanel.GameObject.ActiveSelf)
        {
            return FuzzScreen.Won;
        }
        if (overlay.FailPanel.GameObject.ActiveSelf)
        {
            return FuzzScreen.Failed;
        }
        if (overlay.SettingsPanel.IsPanelOpen)
        {
            return FuzzScreen.Settings;
        }
        if (game.Shop.Panel.IsOpen)
        {
            return FuzzScreen.Shop;
        }
        return overlay.TapToStartPanel.GameObject.ActiveSelf ? FuzzScreen.Ready : FuzzScreen.Running;
    }

    private void Play(GameSession session, Step step)
    {
        var input = session.Input;
        var window = session.Window;
        if (step.Bot)
        {
            if (_bot is null || _botView is null)
            {
                return;
            }
            var before = input.Pending;
            _bot.Frame(_botView);
            _botView.Frame++;
            if (input.Pending > before)
            {
                _botEvents++;
                _events++;
                Remember($"frame {_frames}: the bot's finger");
            }
        }
        else
        {
            var events = step.Events;
            var close = false;
            foreach (var e in events)
            {
                _events++;
                _byKind[e.Kind] = _byKind.GetValueOrDefault(e.Kind) + 1;
                Remember($"frame {_frames}: {e}");
                close |= e.Kind == FuzzEventKind.Close;
            }
            if (close)
            {
                // The window's close button: the launch ends as at quitting, the next one reads what it stored.
                Remember($"frame {_frames}: the window is closed");
                CloseSession();
                return;
            }
            var screen = session.Host.Services.Get<Screen>();
            input.Then(f => Apply(f, events, window, screen));
        }
        try
        {
            session.Advance();
        }
        catch (Exception e)
        {
            _tally.AddException(e);
            Fail($"a frame threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return;
        }
        _frames++;
        if (step.Bot)
        {
            // The bot's finger is the mouse's.
            var platform = session.Host.Services.Input;
            _mouse = platform.GetMouseButton(0);
        }
        if (window.QuitRequested)
        {
            Remember($"frame {_frames}: quit closes the window");
            CloseSession();
        }
    }

    private void Remember(string what)
    {
        if (_recent.Count == Recent)
        {
            _recent.Dequeue();
        }
        _recent.Enqueue(what);
    }

    /// <summary>Writes one frame's inputs into the frame, in order, as the desktop's input would report them.</summary>
    private void Apply(InputFrame f, FuzzEvent[] events, HostWindow window, Screen screen)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case FuzzEventKind.Down:
                    f.PointerPosition = e.Point;
                    _mouse = true;
                    break;
                case FuzzEventKind.Up:
                    _mouse = false;
                    break;
                case FuzzEventKind.Move:
                    f.PointerPosition = e.Point;
                    break;
                case FuzzEventKind.KeyDown:
                    f.SetKey(e.Key, true);
                    break;
                case FuzzEventKind.KeyUp:
                    f.SetKey(e.Key, false);
                    break;
                case FuzzEventKind.FocusLoss:
                    window.IsFocused = false;
                    window.IsFocused = true;
                    break;
            }
            var held = _mouse;
            if (held && !f.PointerHeld)
            {
                f.PointerDown = true;
            }
            else if (!held && f.PointerHeld)
            {
                f.PointerUp = true;
            }
            f.PointerHeld = held;
        }
        // The arrows slide the pointer across the frame, as on the desktop: most of its width a second.
        var dir = (f.KeysHeld.Contains(Key.Right) ? 1f : 0f) - (f.KeysHeld.Contains(Key.Left) ? 1f : 0f);
        if (dir != 0f)
        {
            var p = f.PointerPosition;
            f.PointerPosition = p with { X = Math.Clamp(p.X + (dir * 0.9f * screen.Width / 60f), 0f, screen.Width) };
        }
    }

    /// <summary>After a frame: a new scene, a new screen, and every way the game can go wrong.</summary>
    private void Check(GameSession session)
    {
        if (_tally.ExceptionCount > 0)
        {
            Fail("an exception: " + _tally.Exceptions.Keys.First());
            return;
        }
        // What is switched on every frame; everything, the courses not shown too, once a second.
        if (_poses.FirstNonFinite(session.Scene, activeOnly: _frames % FullCheckFrames != 0) is { } bad)
        {
            Fail("not a finite pose: " + bad);
            return;
        }
        if (session.Scene.LoadCount != _loadsSeen)
        {
            if (_screen is FuzzScreen.Won or FuzzScreen.Failed)
            {
                _runsEnded++;
            }
            OnLoad(session);
            return;
        }
        var game = session.Game;
        var time = session.Host.Time;
        if (time.TimeScale == 0f && !game.Pause.IsPaused)
        {
            Fail("game time stands still with no pause card to resume it");
            return;
        }
        var screen = ScreenOf(session);
        if (screen != _screen)
        {
            if (_bot is not null && screen is FuzzScreen.Won or FuzzScreen.Failed)
            {
                // The bot's run is over; what comes next is planned from the panel.
                _bot = null;
                _plan.Clear();
            }
            Enter(screen);
            // A wait was for the screen before (a run to end by itself, a panel to settle): the new
            // one is planned from what it shows. Random input goes on across the change.
            while (_plan.TryPeek(out var next) && next.Waiting)
            {
                _plan.Dequeue();
            }
            if (_leaving is not null)
            {
                // Out: what was planned for the way out is dropped.
                _leaving = null;
                _plan.Clear();
            }
        }
        // The run: from the press that starts it to its panel, in game time (the pause holds it).
        var ended = game.Overlay.WinPanel.GameObject.ActiveSelf || game.Overlay.FailPanel.GameObject.ActiveSelf;
        if (_runStart is null && !game.Overlay.TapToStartPanel.GameObject.ActiveSelf)
        {
            _runStart = time.GameTime;
        }
        if (_runStart is { } start && !ended && time.GameTime - start > RunSeconds)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"the run has not ended after {RunSeconds} s of game time (the army at {game.Player.Army.Transform.Position}, {game.Player.Army.LiveCount} balls)"));
            return;
        }
        if (_leaving is { } leaving && _frames > leaving.Until)
        {
            Fail($"the {leaving.From} screen cannot be left: its way out, tried every half second, did nothing in {ExitFrames} frames");
            return;
        }
        if (_leaving is null && screen != FuzzScreen.Running && _frames - _screenSince > ScreenFrames)
        {
            Leave(session, screen);
        }
    }

    /// <summary>
    /// Starts for a way out of the screen, the one a player would take (Esc or the button that shuts
    /// it, resume, the start's press, a panel's button), and expects to be off it within
    /// <see cref="ExitFrames"/>; until then the way out is tried again every half second.
    /// </summary>
    private void Leave(GameSession session, FuzzScreen screen)
    {
        _plan.Clear();
        _bot = null;
        _leaving = new Leaving(screen, _frames + ExitFrames, _random.Value < 0.5f);
        _waysOut++;
        Remember($"frame {_frames}: the way out of {screen}");
        _plan.Enqueue(new Step(ReleaseAll(session)));
    }

    private sealed record Leaving(FuzzScreen From, long Until, bool Either);

    private void PlanWayOut(GameSession session, Leaving leaving)
    {
        var screen = leaving.From;
        if (screen is not (FuzzScreen.Paused or FuzzScreen.Settings) && session.Game.Overlay.SettingsPanel.IsPanelOpen)
        {
            // The settings panel over a panel is shut first, as a player would.
            PressKey(Key.Escape);
        }
        else
        {
            switch (screen)
            {
                case FuzzScreen.Paused when leaving.Either:
                case FuzzScreen.Settings when leaving.Either:
                case FuzzScreen.Shop when leaving.Either:
                    PressKey(Key.Escape);
                    break;
                case FuzzScreen.Paused:
                    TapWhenShown(session, "resume");
                    break;
                case FuzzScreen.Settings:
                    // Off the card, where the gear is too: the press lands on the cover.
                    TapWhenShown(session, "settings cover");
                    break;
                case FuzzScreen.Shop:
                    TapWhenShown(session, "shop close");
                    break;
                case FuzzScreen.Ready:
                    var rest = session.View().RestPoint;
                    _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Down, rest)]));
                    _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Up)]));
                    break;
                case FuzzScreen.Won:
                    TapWhenShown(session, leaving.Either ? "claim" : "no thanks");
                    break;
                case FuzzScreen.Watching when leaving.Either:
                    PressKey(Key.Escape);
                    break;
                case FuzzScreen.Watching:
                    var at = session.View().RestPoint;
                    _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Down, at)]));
                    _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Up)]));
                    break;
                default:
                    TapWhenShown(session, leaving.Either ? "retry" : "skip");
                    break;
            }
        }
        Wait(30);
    }

    /// <summary>Taps the button if a press can reach it now; else the next try comes after the wait.</summary>
    private void TapWhenShown(GameSession session, string name)
    {
        if (session.PointOf(Controls.First(b => b.Name == name).Of(session.Game)) is not null)
        {
            Tap(session, name, exact: true);
        }
    }

    private void PressKey(Key key)
    {
        _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.KeyDown, Key: key)]));
        _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.KeyUp, Key: key)]));
    }

    /// <summary>Lifts the finger and every key held.</summary>
    private FuzzEvent[] ReleaseAll(GameSession session)
    {
        var events = new List<FuzzEvent> { new(FuzzEventKind.Up) };
        var platform = session.Host.Services.Input;
        foreach (var key in Keys)
        {
            if (platform.GetKey(key))
            {
                events.Add(new FuzzEvent(FuzzEventKind.KeyUp, Key: key));
            }
        }
        return [.. events];
    }

    private void Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _plan.Enqueue(new Step([], Waiting: true));
        }
    }

    /// <summary>Plans the next stretch of frames from what shows.</summary>
    private void Plan(GameSession session)
    {
        if (_leaving is { } leaving)
        {
            PlanWayOut(session, leaving);
            return;
        }
        var screen = ScreenOf(session);
        if (screen != FuzzScreen.Running && _random.Value < 0.08f)
        {
            // Now and then a screen's way out is taken at once, to see that it works wherever the fuzz has left things.
            Leave(session, screen);
            return;
        }
        var r = _random.Value;
        switch (screen)
        {
            case FuzzScreen.Ready:
                Pick(session, r, chaos: 0.5f, tap: 0.3f, wait: 0.12f);
                break;
            case FuzzScreen.Running:
                Pick(session, r, chaos: 0.55f, tap: 0.12f, wait: 0.25f);
                break;
            case FuzzScreen.Settings:
                Pick(session, r, chaos: 0.2f, tap: 0.6f, wait: 0.1f, escape: 0.1f);
                break;
            case FuzzScreen.Shop:
                Pick(session, r, chaos: 0.25f, tap: 0.6f, wait: 0.08f, escape: 0.07f);
                break;
            case FuzzScreen.Paused:
                Pick(session, r, chaos: 0.4f, tap: 0.35f, wait: 0.1f, escape: 0.15f);
                break;
            case FuzzScreen.Watching:
                // The game's buttons lie under the watch, out of reach: it is watched, or left.
                Pick(session, r, chaos: 0.3f, tap: 0f, wait: 0.55f, escape: 0.15f);
                break;
            default:
                Pick(session, r, chaos: 0.3f, tap: 0.6f, wait: 0.1f);
                break;
        }
    }

    /// <summary>Chaos, a tap at a button shown, a wait, Esc, or else the bot's stretch, by the shares given.</summary>
    private void Pick(GameSession session, float r, float chaos, float tap, float wait, float escape = 0f)
    {
        if (r < chaos)
        {
            Chaos(session, _random.Range(1, 120));
        }
        else if (r < chaos + tap)
        {
            var shown = Controls.Where(b => session.PointOf(b.Of(session.Game)) is not null).Select(b => b.Name).ToList();
            if (shown.Count == 0)
            {
                Chaos(session, _random.Range(1, 30));
                return;
            }
            // Quit is one button among many, and the least often taken: a launch is slow to come by.
            // The settings card's cover shuts the card, as its way out does too: the switches on the
            // card get their turns first.
            // The shop's tiles count as one button among its others, so that its close and buy
            // buttons are not lost among a dozen tiles.
            var tiles = shown.Where(n => n.StartsWith("shop tile ", StringComparison.Ordinal)).ToList();
            var others = shown.Except(tiles).ToList();
            string PickOne()
            {
                var at = _random.Range(0, others.Count + (tiles.Count > 0 ? 1 : 0));
                return at < others.Count ? others[at] : tiles[_random.Range(0, tiles.Count)];
            }
            var name = PickOne();
            // A press on the start screen that is not on a button starts the run, so the shop is
            // come by seldom: it is taken from there more often than its share.
            if (_screen == FuzzScreen.Ready && others.Contains("shop") && _random.Value < 0.4f)
            {
                name = "shop";
            }
            if (name is "quit" or "settings cover" && _random.Value < 0.7f)
            {
                name = PickOne();
            }
            Tap(session, name, exact: _random.Value < 0.7f);
        }
        else if (r < chaos + tap + wait)
        {
            if (_random.Value < 0.5f)
            {
                _plan.Enqueue(new Step(ReleaseAll(session)));
            }
            // Long enough in a run for it to end by itself, and on a panel for its slider to swing
            // through; the start, the settings and the pause card hold still.
            var longest = _screen switch
            {
                FuzzScreen.Running => 900,
                FuzzScreen.Won or FuzzScreen.Failed => 300,
                FuzzScreen.Watching => 900,
                _ => 120,
            };
            Wait(_random.Range(30, longest));
        }
        else if (r < chaos + tap + wait + escape)
        {
            PressKey(Key.Escape);
        }
        else
        {
            // The bot takes over from here, as a player would play the rest of the run out.
            _plan.Enqueue(new Step(ReleaseAll(session)));
            _bot = new BotDriver();
            _botView = session.View();
            for (var i = _random.Range(300, 3000); i > 0; i--)
            {
                _plan.Enqueue(new Step([], Bot: true));
            }
        }
    }

    /// <summary>
    /// Presses a button and lets go over it (or near it, or after sliding off), over a few frames; a
    /// slider is pressed anywhere along it, and the pointer lets go there or after a drag.
    /// </summary>
    private void Tap(GameSession session, string name, bool exact)
    {
        var control = Controls.First(b => b.Name == name).Of(session.Game);
        if (session.PointOf(control) is not { } at)
        {
            return;
        }
        if (control is Slider slider)
        {
            var corners = slider.Rect.GetWorldCorners();
            var half = (corners.Max(c => c.X) - corners.Min(c => c.X)) / 2f;
            at += new Vector2(_random.Range(-half, half), 0f);
        }
        var point = exact ? at : at + new Vector2(_random.Range(-40f, 40f), _random.Range(-40f, 40f));
        _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Up)]));
        _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Down, point)]));
        for (var i = _random.Range(0, 4); i > 0; i--)
        {
            _plan.Enqueue(new Step(exact ? [] : [new FuzzEvent(FuzzEventKind.Move, point + new Vector2(_random.Range(-20f, 20f), _random.Range(-20f, 20f)))]));
        }
        _plan.Enqueue(new Step([new FuzzEvent(FuzzEventKind.Up)]));
    }

    /// <summary>Random input for some frames: nothing on about half of them, else one to three events.</summary>
    private void Chaos(GameSession session, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (_random.Value < 0.45f)
            {
                _plan.Enqueue(new Step([]));
                continue;
            }
            _frameEvents.Clear();
            for (var n = _random.Range(1, 4); n > 0; n--)
            {
                _frameEvents.Add(RandomEvent(session));
            }
            _plan.Enqueue(new Step([.. _frameEvents]));
        }
    }

    private FuzzEvent RandomEvent(GameSession session)
    {
        var r = _random.Value;
        if (r < 0.2f)
        {
            return new FuzzEvent(FuzzEventKind.Down, Point(session));
        }
        if (r < 0.4f)
        {
            return new FuzzEvent(FuzzEventKind.Up);
        }
        if (r < 0.74f)
        {
            // Half the moves are drags of a few pixels from where the pointer is, half go anywhere.
            var from = session.Host.Services.Input.MousePosition;
            var near = from + new Vector2(_random.Range(-40f, 40f), _random.Range(-40f, 40f));
            return new FuzzEvent(FuzzEventKind.Move, _random.Value < 0.5f && float.IsFinite(near.X) && float.IsFinite(near.Y) ? near : Point(session));
        }
        if (r < 0.985f)
        {
            // Keys held come up again, most of them soon.
            var platform = session.Host.Services.Input;
            var held = Keys.Where(platform.GetKey).ToList();
            if (held.Count > 0 && _random.Value < 0.5f)
            {
                return new FuzzEvent(FuzzEventKind.KeyUp, Key: held[_random.Range(0, held.Count)]);
            }
            var key = RandomKey();
            return new FuzzEvent(platform.GetKey(key) ? FuzzEventKind.KeyUp : FuzzEventKind.KeyDown, Key: key);
        }
        // The window: about one in a thousand events loses the focus, one in five thousand closes it.
        return new FuzzEvent(_random.Value < 0.8f ? FuzzEventKind.FocusLoss : FuzzEventKind.Close);
    }

    private Key RandomKey()
    {
        var r = _random.Value;
        return r switch
        {
            < 0.18f => Key.Escape,
            < 0.36f => Key.Space,
            < 0.46f => Key.Left,
            < 0.56f => Key.Right,
            < 0.64f => Key.R,
            _ => Keys[_random.Range(0, Keys.Length)],
        };
    }

    /// <summary>A point in the window, near a button, off the window, huge, or not a number.</summary>
    private Vector2 Point(GameSession session)
    {
        var screen = session.Host.Services.Get<Screen>();
        var (w, h) = ((float)screen.Width, (float)screen.Height);
        var r = _random.Value;
        if (r < 0.55f)
        {
            return new Vector2(_random.Range(0f, w), _random.Range(0f, h));
        }
        if (r < 0.7f)
        {
            var shown = Controls.Select(b => session.PointOf(b.Of(session.Game))).OfType<Vector2>().ToList();
            if (shown.Count > 0)
            {
                return shown[_random.Range(0, shown.Count)] + new Vector2(_random.Range(-30f, 30f), _random.Range(-30f, 30f));
            }
        }
        if (r < 0.85f)
        {
            // Off the window on some side: negative, or past the far edge.
            var x = _random.Range(-w, 2f * w);
            var y = _random.Range(-h, 2f * h);
            return _random.Value < 0.5f ? new Vector2(x < 0f || x > w ? x : -x - 1f, y) : new Vector2(x, y < 0f || y > h ? y : h + y + 1f);
        }
        return new Vector2(Wild(), Wild());
    }

    /// <summary>A coordinate no window has: huge, the largest float, an infinity or not a number, of either sign; sometimes an ordinary one.</summary>
    private float Wild()
    {
        var sign = _random.Value < 0.5f ? -1f : 1f;
        return _random.Range(0, 8) switch
        {
            0 => float.NaN,
            1 => sign * float.PositiveInfinity,
            2 => sign * float.MaxValue,
            3 => sign * float.Epsilon,
            4 => _random.Range(0f, 540f),
            _ => sign * MathF.Pow(10f, _random.Range(4, 39)),
        };
    }

    private void Fail(string what)
    {
        if (Fault is not null)
        {
            return;
        }
        var recent = string.Join("\n", _recent.Select(l => "    " + l));
        Fault = string.Create(CultureInfo.InvariantCulture,
            $"after {_events} events (frame {_frames} of launch {_launches}, seed {Seed}): {what}\n  the last inputs:\n{recent}");
    }

    private void PrintSummary()
    {
        var o = _output;
        o.WriteLine();
        var kinds = string.Join(", ", Enum.GetValues<FuzzEventKind>().Select(k => $"{k} {_byKind.GetValueOrDefault(k)}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz: {_events} events in {_frames} frames, {_launches} launches, {_runsEnded} runs ended by a panel's button; random: {kinds}; the bot's finger: {_botEvents}"));
        o.WriteLine($"ways out taken (of a screen that lasted {ScreenFrames} frames, or now and then at once): {_waysOut}");
        o.WriteLine("screens come to: " + string.Join(", ", Enum.GetValues<FuzzScreen>().Select(s => $"{s} {_visits.GetValueOrDefault(s)}")));
        o.WriteLine("clicks that landed (moves, for a slider): " + string.Join(", ", Controls.Select(b => $"{b.Name} {_clicks.GetValueOrDefault(b.Name)}")));
        _tally.Print(o);
        o.WriteLine(Fault is null ? "fuzz: no fault" : "fuzz: FAULT " + Fault);
    }
}
