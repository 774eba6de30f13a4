using System.Globalization;
using System.Text;
using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Human;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>play [--level N] [--bot|--idle|--hold|--human] [--seed S] [--data DIR] [--frames N] [--record FILE]</c>:
/// one run on the game scene, headless; the game's log lines, then one JSON summary line.
/// <c>play --replay FILE</c> plays a recorded run's input instead, and says whether it ended where
/// the recording did.
/// </summary>
internal static class PlayCommand
{
    /// <summary>Its part of the Sim's usage, and what <c>play --help</c> shows under the exit codes.</summary>
    internal const string Usage = """
          play [--level N] [--bot|--idle|--hold|--human] [--seed S] [--data DIR] [--frames N]
               [--trace] [--record FILE]
                            Play one run of a level on the game scene, headless, and print the
                            game's log lines, then one summary line:
                            {"level":N,"result":"win"|"fail"|"timeout","balls":..,"coins":..,"frames":..}
                            and, for a won run, "stars":1..3 (the win card's, from the balls home)
                            --level N    the level to play, from 1 (default: the stored one)
                            --bot        the bot steers, and claims when it wins (default)
                            --idle       tap once to start and never touch again
                            --hold       hold from start to end without dragging
                            --human      the human-like driver of curve, its own seed --seed S
                            --seed S     the game's random seed (default 1)
                            --data DIR   keep progress and coins in DIR (default: in memory)
                            --frames N   frames before the run is a timeout (default 7200)
                            --trace      print where the army is twice a second
                            --record FILE  write the run's input to FILE, a replay; the summary
                                         line then ends with the run's final "hash" and "trail"
          play --replay FILE [--trace]
                            Play the recorded input in FILE (a replay from play --record or
                            the game's --record) instead of a driver, from where it was recorded,
                            and print the same summary line, "hash" and "trail" included; exit 6
                            when they differ from those the recording ended with.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? level = null;
        var driverName = "bot";
        var seed = 1;
        var frames = LevelRun.DefaultMaxFrames;
        string? data = null;
        string? record = null;
        string? replay = null;
        var trace = false;
        // What a replay cannot take: it starts where its recording did, and only its input plays.
        string? runOption = null;
        Action<string> ForTheRun(string option, Action<string> take) => value =>
        {
            runOption ??= option;
            take(value);
        };
        void Drive(string option)
        {
            runOption ??= option;
            driverName = option[2..];
        }
        var line = new CommandLine(SimApp.CommandUsage("play", Usage), "play")
            .Flag("--trace", () => trace = true)
            .Flag("--bot", () => Drive("--bot"))
            .Flag("--idle", () => Drive("--idle"))
            .Flag("--hold", () => Drive("--hold"))
            .Flag("--human", () => Drive("--human"))
            .Option("--level", ForTheRun("--level", value => level = SimApp.WholeNumber("--level", value)))
            .Option("--seed", ForTheRun("--seed", value => seed = SimApp.WholeNumber("--seed", value)))
            .Option("--frames", ForTheRun("--frames", value => frames = SimApp.Count("--frames", value)))
            .Option("--data", ForTheRun("--data", value => data = value))
            .Option("--record", ForTheRun("--record", value => record = FileName("--record", value)))
            .Option("--replay", value => replay = FileName("--replay", value));
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }

        if (replay is not null && runOption is not null)
        {
            return SimApp.Refuse(error, $"--replay plays the recorded input only, from where it was recorded: it takes no {runOption}.");
        }

        if (SimApp.LoadLevels(error) is not { } folder)
        {
            return SimApp.InvalidLevels;
        }
        var levels = folder.Levels;
        if (level is { } n && (n < 1 || n > levels.Length))
        {
            return SimApp.Refuse(error, $"--level must be between 1 and {levels.Length}, not {n}.");
        }

        var clock = new Clock();
        var printer = new LogPrinter(output, () => clock.RealTimeSinceStartup);
        var log = new DebugLog();
        log.AddSink(printer);
        if (replay is not null)
        {
            return Replay(levels, replay, clock, printer, log, trace, output, error);
        }
        DataFolderLock? held = null;
        if (data is not null && SimApp.HoldFolder(data, error, out held) is { } inUse)
        {
            return inUse;
        }
        using var taken = held;
        StreamWriter? recording = null;
        if (record is not null)
        {
            try
            {
                recording = new StreamWriter(new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return SimApp.Refuse(error, $"--record: '{record}' cannot be written ({e.Message}).");
            }
        }
        IPreferenceStore store = data is null ? new MemoryPreferenceStore() : FilePreferenceStore.Open(data, log);
        if (level is { } start)
        {
            store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, start - 1);
        }
        var driver = driverName == "human" ? new HumanDriver(seed) : Driver.Named(driverName)!;
        var run = new LevelRun(levels, driver, store, seed, frames, log)
        {
            Configure = services => services.Set(clock),
            Watch = trace ? view => Trace(view, driver, printer, output) : null,
            Record = recording,
            RecordName = record ?? "the replay",
        };
        RunOutcome outcome;
        try
        {
            outcome = run.Play();
        }
        finally
        {
            try
            {
                recording?.Dispose();
            }
            catch (IOException)
            {
                // What could not be written the recorder has warned of; the run's line still comes.
            }
        }
        printer.Flush();
        output.WriteLine(outcome.ToJson());
        return SimApp.Ok;
    }

    private static string FileName(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs a file.") : value;

    private static int Replay(IReadOnlyList<LevelFile> levels, string path, Clock clock, LogPrinter printer, DebugLog log, bool trace, TextWriter output, TextWriter error)
    {
        Replay replay;
        try
        {
            replay = Platform.Replay.Read(path);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine(e.Message);
            return SimApp.BadReplay;
        }
        var run = new ReplayRun(levels, replay, log)
        {
            Configure = services => services.Set(clock),
            Watch = trace ? view => Trace(view, null, printer, output) : null,
        };
        var outcome = run.Play();
        printer.Flush();
        output.WriteLine(outcome.Run.ToJson());
        if (outcome.MatchesRecording == false)
        {
            var end = replay.End!.Value;
            error.WriteLine($"{path}: the replay ended at {outcome.Final} by the trail {RunHash.Hex(outcome.Trail)}, the recording at {RunHash.Hex(end.Hash)} by {RunHash.Hex(end.Trail)}: the run went another way.");
            return SimApp.ReplayDiffers;
        }
        return SimApp.Ok;
    }

    /// <summary>Twice a second: where the army is, its shape and its live balls, and the bot's way ahead.</summary>
    private static void Trace(RunView view, Driver? driver, LogPrinter printer, TextWriter output)
    {
        if (view.Frame % 30 != 0)
        {
            return;
        }
        printer.Close(view.Services.Time.RealTimeSinceStartup);
        var army = view.Army;
        var at = army.Transform.Position;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"# {view.Frame * view.FrameDelta:0.0} s: z {at.Z:0.0}, x {at.X:0.00}, {(army.Collapsed ? "held" : "spread")}, {army.LiveCount} balls"));
        if (driver is BotDriver { LastPlan: { } plan })
        {
            // Every 2 units ahead: x and the shape (h held, s spread).
            var steps = Enumerable.Range(1, plan.X.Length - 1).Where(i => i % 4 == 0)
                .Select(i => string.Create(CultureInfo.InvariantCulture, $"{plan.X[i]:0.0}{(plan.Mode[i] == ArmyMode.Held ? 'h' : 's')}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#   plan (x every 2 units): {string.Join(' ', steps)}; cost {plan.Cost:0.0}"));
        }
        if (driver is HumanDriver human)
        {
            var (aim, hold) = human.Intent;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#   means to {(hold ? "hold" : "let go")}, aims at x {aim:0.00}; has seen {human.KnownHazards} pieces"));
        }
    }
}
