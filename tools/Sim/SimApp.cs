using System.Globalization;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Sim;

/// <summary>The headless runner's commands; <see cref="Run"/> is the whole program, so tests run it in-process.</summary>
public static class SimApp
{
    public const int Ok = 0;

    /// <summary>An unknown command or option, or none at all: the usage is printed.</summary>
    public const int UsageError = 2;

    /// <summary>A level file or a folder of levels is not valid; each fault is printed on its own line.</summary>
    public const int InvalidLevels = 3;

    /// <summary><c>levels</c>, <c>check</c>: a level is not proven (the bot loses it, or it is won without steering); <c>curve</c>: the curve misses its targets.</summary>
    public const int Unproven = 4;

    /// <summary>A replay file cannot be played (missing, damaged, another version); one line names the file, the line and what is wrong.</summary>
    public const int BadReplay = 5;

    /// <summary>A replay ended somewhere else than its recording, or than its golden (<c>replays</c>).</summary>
    public const int ReplayDiffers = 6;

    /// <summary><c>soak</c>, <c>fuzz</c>: the game did something wrong (a check failed, an exception, a state no input leaves).</summary>
    public const int Faults = 7;

    /// <summary><c>--data DIR</c>: the game or another Sim plays on that folder; one game per data folder.</summary>
    public const int FolderInUse = 8;

    /// <summary><c>shop --buy</c>: the shop refused (no item of that id, or not enough coins); one line says why.</summary>
    public const int Refused = 9;

    private static readonly Dictionary<string, Func<IReadOnlyList<string>, TextWriter, TextWriter, int>> Commands = new(StringComparer.Ordinal)
    {
        ["play"] = PlayCommand.Run,
        ["levels"] = LevelsCommand.Run,
        ["curve"] = CurveCommand.Run,
        ["replays"] = ReplaysCommand.Run,
        ["soak"] = ProofCommand.Soak,
        ["fuzz"] = ProofCommand.Fuzz,
        ["validate"] = ValidateCommand.Run,
        ["check"] = CheckCommand.Run,
        ["shop"] = ShopCommand.Run,
        ["economy"] = EconomyCommand.Run,
    };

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

    /// <summary>
    /// Takes the data folder for this run, as the game does: null to go on (with the lock in
    /// <paramref name="held"/>, or none where none can be had), else the exit code, the one line said.
    /// </summary>
    internal static int? HoldFolder(string folder, TextWriter error, out DataFolderLock? held)
    {
        var full = Path.GetFullPath(folder);
        if (DataFolderLock.TryTake(full, out held, out var holder, out _) != DataFolderLock.Outcome.Held)
        {
            return null;
        }
        var who = holder is { } pid ? $" (process {pid})" : "";
        error.WriteLine($"The data folder {full} is in use by the game or another Sim{who}: one game per data folder.");
        return FolderInUse;
    }

    /// <summary>The exit codes, as every usage ends.</summary>
    internal const string ExitCodes = """
        Exit codes: 0 all good, 2 usage error, 3 a level file or folder is not valid,
        4 a level is not proven (levels, check) or the curve misses its targets (curve),
        5 a replay file cannot be played, 6 a replay ends elsewhere than its recording
        or its golden, 7 the game did something wrong (soak, fuzz), 8 the --data folder
        is in use by the game or another Sim (one game per data folder), 9 the shop
        refused a purchase (no such item, not enough coins).
        """;

    public const string Usage = $"""
        Usage: OrbLegion.Sim <command> [arguments]

        Commands:
        {PlayCommand.Usage}
        {LevelsCommand.Usage}
        {CurveCommand.Usage}
        {ReplaysCommand.Usage}
        {ProofCommand.SoakUsage}
        {ProofCommand.FuzzUsage}
        {ValidateCommand.Usage}
        {CheckCommand.Usage}
        {ShopCommand.Usage}
        {EconomyCommand.Usage}
          help              Show this text; <command> --help shows that command's part of it.

        {ExitCodes}
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
        {
            error.WriteLine(Usage);
            return UsageError;
        }
        ParsedCommandLine parsed;
        try
        {
            parsed = new CommandLine(Usage).Commands([.. Commands.Keys, "help"]).Parse(args);
        }
        catch (CommandLineException e)
        {
            return Refuse(error, e.Message);
        }
        if (parsed.Help || parsed.Command == "help")
        {
            output.WriteLine(Usage);
            return Ok;
        }
        return Commands[parsed.Command!](parsed.Rest, output, error);
    }

    /// <summary>
    /// Reads a command's own line: null to go on, else the exit code, once the command's usage is
    /// printed for --help or the line is refused with the Sim's.
    /// </summary>
    internal static int? Read(CommandLine line, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        try
        {
            if (!line.Parse(args).Help)
            {
                return null;
            }
        }
        catch (CommandLineException e)
        {
            return Refuse(error, e.Message);
        }
        output.WriteLine(line.Usage);
        return Ok;
    }

    /// <summary>What <c>NAME --help</c> prints: the command's part of the usage and the exit codes.</summary>
    internal static string CommandUsage(string name, string part) => $"""
        Usage: OrbLegion.Sim {name} [arguments]

        {part}

        {ExitCodes}
        """;

    /// <summary>An option's value as a whole number, a sign allowed.</summary>
    internal static int WholeNumber(string option, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new CommandLineException($"{option} takes a whole number, not '{value}'.");

    /// <summary>An option's value as a count, a whole number from 1.</summary>
    internal static int Count(string option, string value)
    {
        var number = WholeNumber(option, value);
        return number >= 1 ? number : throw new CommandLineException($"{option} must be at least 1, not {number}.");
    }
}
