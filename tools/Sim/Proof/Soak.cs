using System.Globalization;
using System.Runtime;
using System.Text.Json;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Runs;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Sim.Proof;

/// <summary>
/// Runs back to back in one process on one data folder, as a player who keeps playing would: the
/// bot wins and claims, wins and takes the coins once, loses on purpose and retries or skips, or
/// quits mid-run (by the pause card's quit and as the window's close, in turn), after which the
/// next run is a new launch on the same folder. After every run the stored level and coins must be
/// exactly what the choices imply: a claim adds the level's coins times the multiplier of the band
/// the slider stood in when it was tapped, no thanks adds them once, and the level goes up by one
/// for a claim, a no thanks and a skip.
/// </summary>
public sealed class Soak
{
    /// <summary>Runs after which the memory is printed, besides the last.</summary>
    public IReadOnlyList<int> MemoryPoints { get; init; } = [10, 100, 500];

    /// <summary>A run that has not ended by then is stuck: two minutes of play, as the play command allows.</summary>
    public const int RunFrames = LevelRun.DefaultMaxFrames;

    /// <summary>A quit comes within this many frames of the start (20 s): mid-run on every level, on a short one at its panel.</summary>
    public const int QuitWithin = 1200;

    /// <summary>Frames a panel may take to let its button be tapped, and a tapped button to load the next scene.</summary>
    public const int PanelFrames = 600;

    private readonly IReadOnlyList<LevelFile> _levels;
    private readonly string _folder;
    private readonly TextWriter _output;
    private readonly GameRandom _random;
    private readonly ChoiceDeck _deck;
    private readonly LogTally _tally = new();
    private readonly List<string> _faults = [];
    private readonly List<MemorySample> _memory = [];
    private readonly Dictionary<SoakChoice, int> _made = [];
    private GameSession? _session;
    private int _launches;
    private int _quits;
    private int _quitsByPause;
    private int _lostMeaningToWin;
    private int _wonMeaningToLose;
    private int _claimsShowingAnother;

    // What the store must hold: the level (from 0) and the coins.
    private int _level;
    private int _coins;

    public Soak(IReadOnlyList<LevelFile> levels, string folder, int seed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(output);
        _levels = levels;
        _folder = folder;
        _output = output;
        _random = new GameRandom(seed);
        _deck = new ChoiceDeck(_random);
    }

    /// <summary>Called after each run's check, with the run (from 1) and the launch still open, if any: a test changes things behind the game's back with it.</summary>
    public Action<int, GameSession?>? AfterRun { get; init; }

    public IReadOnlyList<string> Faults => _faults;

    public LogTally Log => _tally;

    public IReadOnlyList<MemorySample> Memory => _memory;

    /// <summary>How many runs ended with each choice made (a run that went the other way counts the button it took).</summary>
    public IReadOnlyDictionary<SoakChoice, int> Made => _made;

    public int Launches => _launches;

    public int QuitsByPause => _quitsByPause;

    /// <summary>Plays <paramref name="runs"/> runs; true when every check held and nothing threw.</summary>
    public bool Run(int runs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        (_level, _coins) = ReadStored() ?? (0, 0);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {runs} runs on {_folder}, from level {_level + 1} with {_coins} coins"));
        try
        {
            for (var run = 1; run <= runs; run++)
            {
                PlayRun(run);
                CheckStored(run);
                AfterRun?.Invoke(run, _session);
                if (run == runs || MemoryPoints.Contains(run))
                {
                    var (level, heap, process) = MeasureLoaded();
                    // The launch ended, as a quit ends it: what is left is what outlives a launch.
                    var retained = MemorySample.CollectedHeap();
                    var sample = new MemorySample(run, level, heap, process, retained, MeasureFirstLevel(), JitInfo.GetCompiledMethodCount());
                    _memory.Add(sample);
                    _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory at run {run}: managed heap {MemorySample.Megabytes(sample.Heap)} MB with {level} loaded, " +
                        $"{MemorySample.Megabytes(sample.FirstLevel)} MB with level 1 in a launch of its own, {MemorySample.Megabytes(sample.Retained)} MB with the launch closed; " +
                        $"process {MemorySample.Megabytes(sample.Process)} MB, {sample.Methods:N0} methods compiled"));
                }
            }
        }
        finally
        {
            CloseSession();
        }
        PrintSummary(runs);
        return _faults.Count == 0 && _tally.ExceptionCount == 0;
    }

    /// <summary>The heap and the process with the next scene loaded and started, as the next run begins; the launch is closed afterwards.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (string Level, long Heap, long Process) MeasureLoaded()
    {
        var session = Launch();
        var template = session.ShownTemplate;
        var level = template >= 0 && template < _levels.Count ? _levels[template].Name : "?";
        var heap = MemorySample.CollectedHeap();
        var process = Environment.WorkingSet;
        CloseSession();
        return (level, heap, process);
    }

    /// <summary>
    /// The heap with the first level loaded in a launch of its own, on a folder of its own: the same
    /// course at every point, so the figures compare (the courses differ by a few per cent).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private long MeasureFirstLevel()
    {
        var folder = Directory.CreateTempSubdirectory("orb-legion-soak-first-").FullName;
        try
        {
            var session = new GameSession(_levels, folder, 1, _tally);
            var heap = MemorySample.CollectedHeap();
            session.Close();
            return heap;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private GameSession Launch()
    {
        if (_session is { IsClosed: false } open)
        {
            return open;
        }
        _launches++;
        _session = new GameSession(_levels, _folder, _random.Range(1, int.MaxValue), _tally);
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

    private void PlayRun(int run)
    {
        GameSession session;
        try
        {
            session = Launch();
        }
        catch (Exception e)
        {
            _tally.AddException(e);
            Fault(run, $"the game did not start: {e.Message}");
            _session = null;
            return;
        }
        var game = session.Game;
        var shownLevel = session.ShownLevel;
        var template = session.ShownTemplate;
        var name = template >= 0 && template < _levels.Count ? _levels[template].Name : "?";
        var head = string.Create(CultureInfo.InvariantCulture, $"run {run}: level {shownLevel} ({name})");
        CheckShown(run, session);

        var view = session.View();
        var choice = _deck.Draw(FailDriver.CanFail(view));
        Driver driver = ChoiceDeck.NeedsLoss(choice) ? new FailDriver((FailStyle)_random.Range(0, 3)) : new BotDriver();
        var quitAt = choice == SoakChoice.Quit ? _random.Range(1, QuitWithin) : -1;
        RunResult? result = null;
        while (view.Frame < RunFrames && view.Frame != quitAt)
        {
            driver.Frame(view);
            if (!Step(run, session))
            {
                return;
            }
            view.Frame++;
            if (view.Ended is { } shown)
            {
                result = shown;
                break;
            }
        }
        var seconds = (view.Frame * view.FrameDelta).ToString("0.0", CultureInfo.InvariantCulture);
        if (choice == SoakChoice.Quit)
        {
            var how = Quit(run, session) ? "by the pause card's quit" : "as the window closes";
            Tally(SoakChoice.Quit);
            _output.WriteLine($"{head}: quit {how} after {seconds} s{(result is { } r ? $", at the {(r == RunResult.Win ? "win" : "fail")} panel" : "")}");
            return;
        }
        if (result is not { } ended)
        {
            Fault(run, $"the run did not end within {RunFrames} frames ({driver.Name} playing)");
            CloseSession();
            return;
        }
        var press = ended == RunResult.Win
            ? choice is SoakChoice.Claim or SoakChoice.NoThanks ? choice : _random.Range(0, 2) == 0 ? SoakChoice.Claim : SoakChoice.NoThanks
            : choice is SoakChoice.Retry or SoakChoice.Skip ? choice : _random.Range(0, 2) == 0 ? SoakChoice.Retry : SoakChoice.Skip;
        var style = driver is FailDriver fail ? $" ({fail.Style})" : "";
        var went = "";
        if (press != choice)
        {
            if (ended == RunResult.Win)
            {
                _wonMeaningToLose++;
                went = $", meant to lose{style}";
            }
            else
            {
                _lostMeaningToWin++;
                went = ", meant to win";
            }
        }
        var balls = view.Army.LiveCount;
        if (Press(run, session, press, game.Managers.UI.levelEndCoin) is not { } award)
        {
            CloseSession();
            return;
        }
        Tally(press);
        if (press != SoakChoice.Retry)
        {
            _level++;
        }
        _coins += award;
        var what = ended == RunResult.Win ? $"won with {balls} balls" : "lost";
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{head}: {what} after {seconds} s{went}, {Describe(press)} +{award} -> level {_level + 1}, {_coins} coins"));
    }

    private static string Describe(SoakChoice choice) => choice switch
    {
        SoakChoice.Claim => "claim",
        SoakChoice.NoThanks => "no thanks",
        SoakChoice.Retry => "retry",
        SoakChoice.Skip => "skip",
        _ => "quit",
    };

    private void Tally(SoakChoice choice) => _made[choice] = _made.GetValueOrDefault(choice) + 1;

    /// <summary>Runs a frame; an exception out of it is counted and ends the launch.</summary>
    private bool Step(int run, GameSession session)
    {
        try
        {
            session.Advance();
            return true;
        }
        catch (Exception e)
        {
            _tally.AddException(e);
            Fault(run, $"a frame threw {e.GetType().Name}: {e.Message}");
            CloseSession();
            return false;
        }
    }

    /// <summary>Quits, in turn as the player does (Esc and the pause card's quit) and as the window's close button does. True for the card.</summary>
    private bool Quit(int run, GameSession session)
    {
        var byCard = _quits++ % 2 == 0;
        if (byCard)
        {
            _quitsByPause++;
            session.Input.Release().KeyPress(Key.Escape);
            var pause = session.Game.Pause;
            var quit = (System.Numerics.Vector2?)null;
            for (var i = 0; i < 30 && quit is null; i++)
            {
                if (!Step(run, session))
                {
                    return true;
                }
                quit = pause.IsPaused ? session.PointOf(pause.quitButton) : null;
            }
            if (quit is not { } point)
            {
                Fault(run, "Esc did not show the pause card's quit button");
            }
            else
            {
                session.Input.Tap(point.X, point.Y);
                for (var i = 0; i < 3 && !session.Window.QuitRequested; i++)
                {
                    if (!Step(run, session))
                    {
                        return true;
                    }
                }
                if (!session.Window.QuitRequested)
                {
                    Fault(run, "the pause card's quit did not close the window");
                }
            }
        }
        CloseSession();
        return byCard;
    }

    /// <summary>
    /// Taps a button of the panel that ended the run, after a pause drawn from the seed (a claim
    /// anywhere on the slider's swing), and waits for the next scene. Returns the coins the tap
    /// must have added, or null when the panel did not do its part.
    /// </summary>
    private int? Press(int run, GameSession session, SoakChoice press, int levelEndCoin)
    {
        var overlay = session.Game.Overlay;
        var button = press switch
        {
            SoakChoice.Claim => overlay.WinPanel.claimButton,
            SoakChoice.NoThanks => overlay.WinPanel.noThanksButton,
            SoakChoice.Retry => overlay.FailPanel.retryButton,
            _ => overlay.FailPanel.skipButton,
        };
        // A finger still down from the run comes up first: a press must begin over the button.
        session.Input.Release();
        // The panel wires its buttons the frame after it shows; a claim waits up to a whole swing.
        var wait = press == SoakChoice.Claim ? _random.Range(2, 122) : _random.Range(2, 40);
        System.Numerics.Vector2? point = null;
        for (var i = 0; i < PanelFrames && (i < wait || point is null); i++)
        {
            if (!Step(run, session))
            {
                return null;
            }
            point = session.PointOf(button);
        }
        if (point is not { } at)
        {
            Fault(run, $"the {Describe(press)} button could not be reached");
            return null;
        }
        var loads = session.Scene.LoadCount;
        session.Input.PressAt(at.X, at.Y);
        if (!Step(run, session))
        {
            return null;
        }
        var award = press switch
        {
            SoakChoice.Claim => ClaimAward(run, overlay.WinPanel, levelEndCoin),
            SoakChoice.NoThanks => levelEndCoin,
            _ => 0,
        };
        // The click lands as the finger comes up, before the slider's next move.
        session.Input.Release();
        for (var i = 0; i < PanelFrames && session.Scene.LoadCount == loads; i++)
        {
            if (!Step(run, session))
            {
                return null;
            }
        }
        if (session.Scene.LoadCount == loads)
        {
            Fault(run, $"the {Describe(press)} button did not load the next scene");
            return null;
        }
        // The new scene's start and first frame, as at a launch.
        return Step(run, session) ? award : null;
    }

    /// <summary>
    /// The coins a claim tapped now must add: the level's worth times the multiplier of the band the
    /// slider stands in. The text above it lags the slider by one pass (kept as the game has it), so
    /// a claim on a band's edge may show the neighbouring band's amount; those are counted.
    /// </summary>
    private int ClaimAward(int run, WinPanel panel, int levelEndCoin)
    {
        var slider = panel.rewardedSlider?.Value ?? float.NaN;
        if (!(slider >= 0f && slider <= 1f))
        {
            Fault(run, string.Create(CultureInfo.InvariantCulture, $"the win panel's slider stands at {slider}, outside 0 to 1"));
        }
        var award = levelEndCoin * WinPanel.Multiplier(slider);
        var text = panel.earnedCoinText?.Text ?? "";
        if (text != award.ToString(CultureInfo.InvariantCulture))
        {
            _claimsShowingAnother++;
        }
        return award;
    }

    /// <summary>
    /// A run starts on the level and coins stored: the level panel, the coin panel and the balance in
    /// memory show them; the coin panel less the reward of the last win while it still flies in.
    /// </summary>
    private void CheckShown(int run, GameSession session)
    {
        var overlay = session.Game.Overlay;
        var level = overlay.LevelPanel.levelText?.Text;
        var coins = overlay.CoinPanel.text?.Text;
        var want = string.Create(CultureInfo.InvariantCulture, $"Level {_level + 1}");
        var flying = overlay.Canvas.GetComponentInChildren<CoinFlight>() is { Flying: true } flight ? flight.Amount : 0;
        var wantCoins = ((long)_coins - flying).ToString(CultureInfo.InvariantCulture);
        if (level != want || coins != wantCoins || Coin.coinCount != _coins)
        {
            Fault(run, $"the run starts showing '{level}' and {coins} coins ({Coin.coinCount} in memory), not '{want}' and {wantCoins}");
        }
    }

    private void CheckStored(int run)
    {
        var stored = ReadStored();
        if (stored is not var (level, coins))
        {
            Fault(run, $"the preferences file is missing or unreadable after the run");
            return;
        }
        if (level != _level || coins != _coins)
        {
            Fault(run, string.Create(CultureInfo.InvariantCulture,
                $"stored level {level + 1} and {coins} coins, but the choices make it level {_level + 1} and {_coins} coins"));
            // Each fault once: the runs after go on from what is stored.
            (_level, _coins) = (level, coins);
        }
    }

    /// <summary>The level and coins in the preferences file as it is on disk; (0, 0) with no file, null when it cannot be read.</summary>
    private (int Level, int Coins)? ReadStored()
    {
        var path = Path.Combine(_folder, FilePreferenceStore.FileName);
        if (!File.Exists(path))
        {
            return (0, 0);
        }
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = json.RootElement;
            static int Read(JsonElement root, string key) => root.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            return (Read(root, Vesk.Base.PlayerProgression.LevelIDKey), Read(root, Vesk.Base.PlayerProgression.CoinCountKey));
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private void Fault(int run, string what)
    {
        var line = $"run {run}: FAULT: {what}";
        _faults.Add(line);
        _output.WriteLine(line);
    }

    private void PrintSummary(int runs)
    {
        var o = _output;
        o.WriteLine();
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {runs} runs, {_launches} launches; claim {Count(SoakChoice.Claim)}, no thanks {Count(SoakChoice.NoThanks)}, retry {Count(SoakChoice.Retry)}, skip {Count(SoakChoice.Skip)}, quit {Count(SoakChoice.Quit)} ({_quitsByPause} by the pause card)"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"runs that went the other way: {_lostMeaningToWin} lost meaning to win, {_wonMeaningToLose} won meaning to lose"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"claims tapped on a band's edge, the text a pass behind showing the band before: {_claimsShowingAnother} of {Count(SoakChoice.Claim)}"));
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stored at the end: level {_level + 1}, {_coins} coins"));
        o.WriteLine("memory:   run  heap MB (next level loaded)  level 1 MB  closed MB  process MB  methods");
        foreach (var m in _memory)
        {
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"        {m.Run,5} {MemorySample.Megabytes(m.Heap),8} ({m.Level,-14})   {MemorySample.Megabytes(m.FirstLevel),10} {MemorySample.Megabytes(m.Retained),10} {MemorySample.Megabytes(m.Process),11} {m.Methods,8}"));
        }
        foreach (var start in new[] { 10, 100 })
        {
            if (_memory.Find(m => m.Run == start) is { Run: > 0 } from && _memory[^1] is var to && to.Run > start)
            {
                o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"memory from run {start} to run {to.Run}: heap x{(double)to.FirstLevel / from.FirstLevel:0.000} with level 1, x{(double)to.Retained / from.Retained:0.000} closed, x{(double)to.Heap / from.Heap:0.000} with the next level ({from.Level}, then {to.Level}); process x{(double)to.Process / from.Process:0.000}; methods compiled x{(double)to.Methods / from.Methods:0.000}"));
            }
        }
        _tally.Print(o);
        o.WriteLine($"faults: {_faults.Count}");
        foreach (var fault in _faults)
        {
            o.WriteLine("  " + fault);
        }
    }

    private int Count(SoakChoice choice) => _made.GetValueOrDefault(choice);
}
