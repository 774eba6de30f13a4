using OrbLegion.Game.Levels;

namespace OrbLegion.Sim;

/// <summary>The headless runner's commands; <see cref="Run"/> is the whole program, so tests run it in-process.</summary>
public static class SimApp
{
    public const int Ok = 0;

    /// <summary>An unknown command or option, or none at all: the usage is printed.</summary>
    public const int UsageError = 2;

    /// <summary>A level file or a folder of levels is not valid; each fault is printed on its own line.</summary>
    public const int InvalidLevels = 3;

    /// <summary><c>levels</c>: a level is not proven (the bot loses it, or it is won without steering).</summary>
    public const int Unproven = 4;

    /// <summary>A replay file cannot be played (missing, damaged, another version); one line names the file, the line and what is wrong.</summary>
    public const int BadReplay = 5;

    /// <summary>A replay ended somewhere else than its recording, or than its golden (<c>replays</c>).</summary>
    public const int ReplayDiffers = 6;

    /// <summary><c>soak</c>, <c>fuzz</c>: the game did something wrong (a check failed, an exception, a state no input leaves).</summary>
    public const int Faults = 7;

    /// <summary>Says why the command line cannot be used, then the usage.</summary>
    internal static int Refuse(TextWriter error, string complaint)
    {
        error.WriteLine(complaint);
        error.WriteLine(Usage);
        return UsageError;
    }

    /// <summary>The shipped levels; null, with each fault printed on its own line, when one is not valid.</summary>
    internal static LevelFolder? LoadLevels(TextWriter error)
    {
        var folder = LevelReader.LoadShipped();
        if (folder.IsValid)
        {
            return folder;
        }
        foreach (var fault in folder.Errors)
        {
            error.WriteLine(fault.ToString());
        }
        return null;
    }

    public const string Usage = """
        Usage: OrbLegion.Sim <command> [arguments]

        Commands:
          play [--level N] [--bot|--idle|--hold] [--seed S] [--data DIR] [--frames N] [--trace]
               [--record FILE]
                            Play one run of a level on the game scene, headless, and print the
                            game's log lines, then one summary line:
                            {"level":N,"result":"win"|"fail"|"timeout","balls":..,"coins":..,"frames":..}
                            --level N    the level to play, from 1 (default: the stored one)
                            --bot        the bot steers, and claims when it wins (default)
                            --idle       tap once to start and never touch again
                            --hold       hold from start to end without dragging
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
          levels [--seed S] [--frames N]
                            Play every level with the bot, idle and hold, and print a table of
                            the three side by side: result, balls at the end, seconds of play,
                            and whether the level is proven (the bot wins it, idle and hold do
                            not, except on level 1).
          replays [--update] [--dir DIR]
                            Replay the committed bot run of every level (DIR/NN.replay, default
                            tests/Sim.Tests/replays) and compare where it ends with its golden
                            (NN.hash), a line a level. --update records the bot's runs anew
                            (seed 1) and rewrites both files: when a change of the game is meant.
          soak --runs N [--seed S] [--data DIR]
                            Play N runs back to back in one process on one data folder (default:
                            a fresh one, removed afterwards): the bot wins and claims, wins and
                            takes the coins once, loses on purpose and retries or skips, or quits
                            mid-run (the next run is then a new launch on the same folder), as the
                            seed deals. After every run the stored level and coins must be what
                            the choices make them. Prints a line a run, the memory at runs 10,
                            100, 500 and N, the exceptions and the warnings by text, counted.
          fuzz --events N [--seed S] [--data DIR]
                            Send N random inputs into the game scene through the scripted input:
                            pointer downs, ups and moves (in the window, off it, huge, not a
                            number), keys, focus losses and the window's close, with taps at the
                            buttons shown, waits and stretches of the bot mixed in so that every
                            panel is reached. Stops at the first exception, pose that is not a
                            finite number, run that does not end or screen that cannot be left,
                            with the inputs that led to it; the same seed sends the same inputs.
          validate [FILES]  Check level files, one line per file: "ok" or its one error.
                            With no FILES, the shipped levels folder. A folder among FILES is
                            checked as a folder of levels (numbering included).
          help              Show this text.

        Exit codes: 0 all good, 2 usage error, 3 a level file or folder is not valid,
        4 a level is not proven (levels), 5 a replay file cannot be played,
        6 a replay ends elsewhere than its recording or its golden, 7 the game did
        something wrong (soak, fuzz).
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
        {
            error.WriteLine(Usage);
            return UsageError;
        }
        switch (args[0])
        {
            case "help" or "--help" or "-h":
                output.WriteLine(Usage);
                return Ok;
            case "validate":
                return ValidateCommand.Run(args.Skip(1).ToList(), output, error);
            case "play":
                return PlayCommand.Run(args.Skip(1).ToList(), output, error);
            case "levels":
                return LevelsCommand.Run(args.Skip(1).ToList(), output, error);
            case "replays":
                return ReplaysCommand.Run(args.Skip(1).ToList(), output, error);
            case "soak":
                return ProofCommand.Soak(args.Skip(1).ToList(), output, error);
            case "fuzz":
                return ProofCommand.Fuzz(args.Skip(1).ToList(), output, error);
            default:
                error.WriteLine($"Unknown command '{args[0]}'.");
                error.WriteLine(Usage);
                return UsageError;
        }
    }
}
