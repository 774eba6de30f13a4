using System.Globalization;
using OrbLegion.Game.Content.Levels;
using OrbLegion.Sim.Proof;

namespace OrbLegion.Sim;

/// <summary>
/// <c>fuzz --events N [--seed S] [--data DIR]</c>: N random inputs into the game scene, every
/// screen reached; it stops at the first exception, non-finite pose or state no input leaves.
/// </summary>
internal static class FuzzCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? events = null;
        var seed = 1;
        string? data = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is not ("--events" or "--seed" or "--data"))
            {
                return Usage(error, $"Unknown option '{arg}' for fuzz.");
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
                return Usage(error, $"--events must be at least 1, not {number}.");
            }
            else
            {
                events = number;
            }
        }
        if (events is not { } count)
        {
            return Usage(error, "fuzz needs --events N.");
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
        var temporary = data is null;
        var dataFolder = data ?? Directory.CreateTempSubdirectory("orb-legion-fuzz-").FullName;
        try
        {
            return new InputFuzz(folder.Levels, dataFolder, seed, output).Run(count) ? SimApp.Ok : SimApp.Faults;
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
