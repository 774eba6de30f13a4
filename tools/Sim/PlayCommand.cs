using System.Globalization;
using System.Text;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>play [--level N] [--bot|--idle|--hold] [--seed S] [--data DIR] [--frames N] [--record FILE]</c>:
/// one run on the game scene, headless; the game's log lines, then one JSON summary line.
/// <c>play --replay FILE</c> plays a recorded run's input instead, and says whether it ended where
/// the recording did.
/// </summary>
internal static class PlayCommand
{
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
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--trace":
                    trace = true;
                    break;
                case "--bot" or "--idle" or "--hold":
                    driverName = arg[2..];
                    runOption ??= arg;
                    break;
                case "--level" or "--seed" or "--frames" or "--data" or "--record" or "--replay":
                    if (i + 1 >= args.Count)
                    {
                        return SimApp.Refuse(error, $"{arg} needs a value.");
                    }
                    var value = args[++i];
                    if (arg != "--replay")
                    {
                        runOption ??= arg;
                    }
                    if (arg is "--record" or "--replay")
                    {
                        if (string.IsNullOrWhiteSpace(value))
                        {
                            return SimApp.Refuse(error, $"{arg} needs a file.");
                        }
                        (record, replay) = arg == "--record" ? (value, replay) : (record, value);
                        break;
                    }
                    if (arg == "--data")
                    {
                        data = value;
                        break;
                    }
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
                    {
                        return SimApp.Refuse(error, $"{arg} takes a whole number, not '{value}'.");
                    }
                    if (arg == "--level")
                    {
                        level = number;
                    }
                    else if (arg == "--seed")
                    {
                        seed = number;
                    }
                    else if (number < 1)
                    {
                        return SimApp.Refuse(error, $"--frames must be at least 1, not {number}.");
                    }
                    else
                    {
                        frames = number;
                    }
                    break;
                default:
                    return SimApp.Refuse(error, $"Unknown option '{arg}' for play.");
            }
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
        var driver = Driver.Named(driverName)!;
        var run = new LevelRun(levels, driver, store, seed, frames, log)
        {
            Configure = services => services.Set(clock),
            Watch = trace ? view => Trace(view, driver, printer, output) : null,
            Record = recording,
            RecordName = record ?? "the replay",
        };
        RunOutcome outcome;
        using (recording)
        {
            outcome = run.Play();
        }
        printer.Flush();
        output.WriteLine(outcome.ToJson());
        return SimApp.Ok;
    }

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
    }
}
