namespace OrbLegion.Sim;

/// <summary>The headless runner's commands; <see cref="Run"/> is the whole program, so tests run it in-process.</summary>
public static class SimApp
{
    public const int Ok = 0;

    /// <summary>An unknown command or option, or none at all: the usage is printed.</summary>
    public const int UsageError = 2;

    /// <summary>A level file or a folder of levels is not valid; each fault is printed on its own line.</summary>
    public const int InvalidLevels = 3;

    public const string Usage = """
        Usage: OrbLegion.Sim <command> [arguments]

        Commands:
          validate [FILES]  Check level files, one line per file: "ok" or its one error.
                            With no FILES, the shipped levels folder. A folder among FILES is
                            checked as a folder of levels (numbering included).
          help              Show this text.

        Exit codes: 0 all good, 2 usage error, 3 a level file or folder is not valid.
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
            default:
                error.WriteLine($"Unknown command '{args[0]}'.");
                error.WriteLine(Usage);
                return UsageError;
        }
    }
}
