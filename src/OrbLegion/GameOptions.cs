using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.App;

/// <summary>The game's command line. <see cref="Parse"/> refuses what it cannot use with a <see cref="CommandLineException"/> that says why; --help wins over the checks of the options together, not over a word it cannot read.</summary>
public sealed record GameOptions(string? DataFolder, int? Level, bool Fullscreen, bool Help)
{
    /// <summary>--record FILE: the replay file the run's input is written to, as a full path.</summary>
    public string? Record { get; init; }

    /// <summary>--replay FILE: the replay file played in the window in place of the player's input, as a full path.</summary>
    public string? Replay { get; init; }

    public const string Usage = """
        Usage: OrbLegion [options]

        Plays Orb Legion in a window.

        Options:
          --data DIR     Keep progress, coins, switches, the log and the analytics in DIR
                         (default: %APPDATA%\OrbLegion on Windows, ~/Library/Application
                         Support/OrbLegion on macOS, else $XDG_DATA_HOME/orb-legion or
                         ~/.local/share/orb-legion).
          --level N      Start at level N (1 is the first); later launches go on from there.
          --windowed     Open in a window (the default).
          --fullscreen   Open filling the screen. F11 switches either way while playing.
          --record FILE  Write the input of the run to FILE, a replay, until the window closes;
                         the last line holds the hash of where the run ended.
          --replay FILE  Play the replay in FILE in the window instead of taking input, then
                         close and say whether the run ended where the recording did. A replay
                         keeps its progress and coins in memory: the stored ones stay as they are.
          --help, -h     Show this text.

        Controls: hold the left mouse button (or Space) to roll the army into one sphere and
        drag sideways (or hold Left/Right) to steer it; let go and the balls spread out.
        Esc pauses, F11 fullscreen, F3 frame figures, F12 screenshot to the data folder.

        Exit codes: 0 closed, 2 usage error, 3 no display or no OpenGL 3.3,
        4 a level file is not valid, 5 the replay file cannot be played,
        6 the replay ended somewhere else than its recording,
        7 the game is already running on the data folder (one game per data folder),
        8 the game crashed (crash-TIME.txt in the data folder says how; progress is kept).
        """;

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        string? data = null;
        int? level = null;
        bool? fullscreen = null;
        string? record = null;
        string? replay = null;
        var line = new CommandLine(Usage) { InlineValues = true }
            .Option("--data", value => data = DataPath(value))
            .Option("--level", value => level = LevelNumber(value))
            .Flag("--windowed", () => fullscreen = false)
            .Flag("--fullscreen", () => fullscreen = true)
            .Exclusive("--windowed", "--fullscreen")
            .Option("--record", value => record = ReplayPath("--record", value))
            .Option("--replay", value => replay = ReplayPath("--replay", value));
        if (line.Parse(args).Help)
        {
            return new GameOptions(data, level, fullscreen ?? false, Help: true) { Record = record, Replay = replay };
        }
        if (replay is not null)
        {
            // A replay starts where its recording did, in a frame of the recorded size.
            if (record is not null)
            {
                throw new CommandLineException("--record and --replay cannot both be given.");
            }
            if (level is not null)
            {
                throw new CommandLineException("--level cannot be given with --replay: the replay starts at the level it was recorded at.");
            }
            if (fullscreen == true)
            {
                throw new CommandLineException("--fullscreen cannot be given with --replay: the replay keeps the window at the recorded size.");
            }
        }
        return new GameOptions(data, level, fullscreen ?? false, Help: false) { Record = record, Replay = replay };
    }

    private static int LevelNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new CommandLineException($"--level needs a level number, 1 or more, not '{text}'.");

    private static string ReplayPath(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new CommandLineException($"{option} needs a file.");
        }
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{option}: '{value}' is not a usable file name ({e.Message}).");
        }
        if (Directory.Exists(full))
        {
            throw new CommandLineException($"{option}: '{value}' is a folder, not a file.");
        }
        return full;
    }

    // The folder is a name the player typed: used as the path it is (the shell has expanded what it
    // meant to), made absolute against the working folder, never run or matched as a pattern.
    private static string DataPath(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new CommandLineException("--data needs a folder.");
        }
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"--data: '{value}' is not a usable folder name ({e.Message}).");
        }
        if (File.Exists(full))
        {
            throw new CommandLineException($"--data: '{value}' is a file, not a folder.");
        }
        return full;
    }
}
