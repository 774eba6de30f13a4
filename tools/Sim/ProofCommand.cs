using System.Globalization;
using OrbLegion.Game.Levels;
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
    /// <summary>Plays <paramref name="count"/> of the proof on the levels and the data folder with the seed; true when it held.</summary>
    public delegate bool Proof(IReadOnlyList<LevelFile> levels, string dataFolder, int seed, int count, TextWriter output);

    public static int Soak(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run("soak", "--runs", args, output, error, static (levels, data, seed, count, output) => new Soak(levels, data, seed, output).Run(count));

    public static int Fuzz(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run("fuzz", "--events", args, output, error, static (levels, data, seed, count, output) => new InputFuzz(levels, data, seed, output).Run(count));

    private static int Run(string name, string countOption, IReadOnlyList<string> args, TextWriter output, TextWriter error, Proof proof)
    {
        int? runs = null;
        var seed = 1;
        string? data = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg != countOption && arg is not ("--seed" or "--data"))
            {
                return SimApp.Refuse(error, $"Unknown option '{arg}' for {name}.");
            }
            if (i + 1 >= args.Count)
            {
                return SimApp.Refuse(error, $"{arg} needs a value.");
            }
            var value = args[++i];
            if (arg == "--data")
            {
                data = value;
                continue;
            }
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                return SimApp.Refuse(error, $"{arg} takes a whole number, not '{value}'.");
            }
            if (arg == "--seed")
            {
                seed = number;
            }
            else if (number < 1)
            {
                return SimApp.Refuse(error, $"{countOption} must be at least 1, not {number}.");
            }
            else
            {
                runs = number;
            }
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
