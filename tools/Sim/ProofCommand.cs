using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Proof;

namespace OrbLegion.Sim;

/// <summary>
/// The two long proofs on the shipped levels and a data folder of their own:
/// <c>soak --runs N [--seed S] [--data DIR]</c>, N runs back to back on one data folder, every
/// run's stored level and coins checked against the choices, the exceptions, the warnings and the
/// memory printed; <c>fuzz --events N [--seed S] [--data DIR]</c>, N random inputs into the game
/// scene, every screen reached, stopping at the first exception, non-finite pose or state no input
/// leaves.
/// </summary>
internal static class ProofCommand
{
    /// <summary>Its part of the Sim's usage, and what <c>soak --help</c> shows above the exit codes.</summary>
    internal const string SoakUsage = """
          soak --runs N [--seed S] [--data DIR]
                            Play N runs back to back in one process on one data folder (default:
                            a fresh one, removed afterwards): the bot wins and claims, wins and
                            takes the coins once, loses on purpose and retries or skips, or quits
                            mid-run (the next run is then a new launch on the same folder), as the
                            seed deals. After every run the stored level and coins must be what
                            the choices make them. Prints a line a run, the memory at runs 10,
                            100, 500 and N, the exceptions and the warnings by text, counted.
        """;

    /// <summary>Its part of the Sim's usage, and what <c>fuzz --help</c> shows above the exit codes.</summary>
    internal const string FuzzUsage = """
          fuzz --events N [--seed S] [--data DIR]
                            Send N random inputs into the game scene through the scripted input:
                            pointer downs, ups and moves (in the window, off it, huge, not a
                            number), keys, focus losses and the window's close, with taps at the
                            buttons shown, waits and stretches of the bot mixed in so that every
                            panel is reached. Stops at the first exception, pose that is not a
                            finite number, run that does not end or screen that cannot be left,
                            with the inputs that led to it; the same seed sends the same inputs.
        """;

    /// <summary>Plays <paramref name="count"/> of the proof on the levels and the data folder with the seed; true when it held.</summary>
    public delegate bool Proof(IReadOnlyList<LevelFile> levels, string dataFolder, int seed, int count, TextWriter output);

    public static int Soak(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run("soak", "--runs", SoakUsage, args, output, error, static (levels, data, seed, count, output) => new Soak(levels, data, seed, output).Run(count));

    public static int Fuzz(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run("fuzz", "--events", FuzzUsage, args, output, error, static (levels, data, seed, count, output) => new InputFuzz(levels, data, seed, output).Run(count));

    private static int Run(string name, string countOption, string usage, IReadOnlyList<string> args, TextWriter output, TextWriter error, Proof proof)
    {
        int? runs = null;
        var seed = 1;
        string? data = null;
        var line = new CommandLine(SimApp.CommandUsage(name, usage), name)
            .Option(countOption, value => runs = SimApp.Count(countOption, value))
            .Option("--seed", value => seed = SimApp.WholeNumber("--seed", value))
            .Option("--data", value => data = value);
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if (runs is not { } count)
        {
            return SimApp.Refuse(error, $"{name} needs {countOption} N.");
        }

        if (SimApp.LoadLevels(error) is not { } folder)
        {
            return SimApp.InvalidLevels;
        }
        // Without --data, a folder of its own, gone afterwards: a proof never touches the player's progress.
        var temporary = data is null;
        DataFolderLock? held = null;
        if (data is not null && SimApp.HoldFolder(data, error, out held) is { } inUse)
        {
            return inUse;
        }
        using var taken = held;
        var dataFolder = data ?? Directory.CreateTempSubdirectory($"orb-legion-{name}-").FullName;
        try
        {
            return proof(folder.Levels, dataFolder, seed, count, output) ? SimApp.Ok : SimApp.Faults;
        }
        finally
        {
            if (temporary)
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }
}
