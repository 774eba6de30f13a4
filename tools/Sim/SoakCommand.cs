using System.Globalization;
using OrbLegion.Game.Content.Levels;
using OrbLegion.Sim.Proof;

namespace OrbLegion.Sim;

/// <summary>
/// <c>soak --runs N [--seed S] [--data DIR]</c>: N runs back to back on one data folder, every
/// run's stored level and coins checked against the choices, the exceptions, the warnings and the
/// memory printed.
/// </summary>
internal static class SoakCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? runs = null;
        var seed = 1;
        string? data = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is not ("--runs" or "--seed" or "--data"))
            {
                return Usage(error, $"Unknown option '{arg}' for soak.");
            }
            if (i + 1 >= args.Count)
            {
                return Usage(error, $"{arg} needs a value.");
            }
            var value = args[++i];
            if (arg == "--data")
            {
                data = value;
                continue;
            }
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                return Usage(error, $"{arg} takes a whole number, not '{value}'.");
            }
            if (arg == "--seed")
            {
                seed = number;
            }
            else if (number < 1)
            {
                return Usage(error, $"--runs must be at least 1, not {number}.");
            }
            else
            {
                runs = number;
            }
        }
        if (runs is not { } count)
        {
            return Usage(error, "soak needs --runs N.");
        }

        var folder = LevelReader.LoadShipped();
        if (!folder.IsValid)
        {
            foreach (var fault in folder.Errors)
            {
                error.WriteLine(fault.ToString());
            }
            return SimApp.InvalidLevels;
        }
        // Without --data, a folder of its own, gone afterwards: a soak never touches the player's progress.
        var temporary = data is null;
        var dataFolder = data ?? Directory.CreateTempSubdirectory("orb-legion-soak-").FullName;
        try
        {
            var soak = new Soak(folder.Levels, dataFolder, seed, output);
            return soak.Run(count) ? SimApp.Ok : SimApp.Faults;
        }
        finally
        {
            if (temporary)
            {
                Directory.Delete(dataFolder, recursive: true);
            }
        }
    }

    private static int Usage(TextWriter error, string complaint)
    {
        error.WriteLine(complaint);
        error.WriteLine(SimApp.Usage);
        return SimApp.UsageError;
    }
}
