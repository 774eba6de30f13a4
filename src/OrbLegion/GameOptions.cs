using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.App;

/// <summary>The game's command line. <see cref="Parse"/> refuses what it cannot use with a <see cref="CommandLineException"/> that says why; --help wins over the checks of the options together, not over a word it cannot read.</summary>
public sealed record GameOptions(string? DataFolder, int? Level, bool? Fullscreen, bool Help)
{
    /// <summary>--record FILE: the replay file the run's input is written to, as a full path.</summary>
    public string? Record { get; init; }

    /// <summary>--replay FILE: the replay file played in the window in place of the player's input, as a full path.</summary>
    public string? Replay { get; init; }

    /// <summary>--level-file FILE: a level file of the player's own, played in place of the shipped levels, as a full path.</summary>
    public string? LevelFile { get; init; }

    public const string Usage = """
        Usage: OrbLegion [options]

        Plays Orb Legion in a window.

        Options:
          --data DIR     Keep progress, coins, switches, the log and the analytics in DIR
                         (default: %APPDATA%\OrbLegion on Windows, ~/Library/Application
                         Support/OrbLegion on macOS, else $XDG_DATA_HOME/orb-legion or
                         ~/.local/share/orb-legion).
          --level N      Start at level N (1 is the first); later launches go on from there.
          --windowed     Open in a window.
          --fullscreen   Open filling the screen. F11 switches either way while playing.
                         Without either, the window opens as it was left: fullscreen or
                         not, its size and its place (window.json in the data folder).
          --record FILE  Write the input of the run to FILE, a replay, until the window closes;
                         the last line holds the hash of where the run ended.
          --replay FILE  Play the replay in FILE in the window instead of taking input, then
                         close and say whether the run ended where the recording did. A replay
                         keeps its progress and coins in memory: the stored ones stay as they are.
          --level-file FILE
                         Play the level in FILE (a level file of your own, checked as the shipped
                         ones are) instead of the shipped levels, over and over. Progress and
                         coins are kept in memory: the stored ones stay as they are. Saving a
                         change to the file restarts the level with the new course; a save that
                         is not a valid level is named in one line, and the course stays.
          --help, -h     Show this text.

        Controls: hold the left mouse button (or Space) to roll the army into one sphere and
        drag sideways (or hold Left/Right) to steer it; let go and the balls spread out.
        Esc pauses, F11 fullscreen, F3 frame figures, F12 screenshot to the data folder.

        Exit codes: 0 closed, 2 usage error, 3 no display or no OpenGL 3.3,
        4 a level file is not valid (a shipped one, or the --level-file),
        5 the replay file cannot be played,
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
        string? levelFile = null;
        var line = new CommandLine(Usage) { InlineValues = true }
            .Option("--data", value => data = DataPath(value))
            .Option("--level", value => level = LevelNumber(value))
            .Flag("--windowed", () => fullscreen = false)
            .Flag("--fullscreen", () => fullscreen = true)
            .Exclusive("--windowed", "--fullscreen")
            .Option("--record", value => record = FilePath("--record", value))
            .Option("--replay", value => replay = FilePath("--replay", value))
            .Option("--level-file", value => levelFile = FilePath("--level-file", value));
        if (line.Parse(args).Help)
        {
            return new GameOptions(data, level, fullscreen, Help: true) { Record = record, Replay = replay, LevelFile = levelFile };
        }
        if (levelFile is not null)
        {
            // One level, played from memory: no stored level to start at, and no replay to record or play of it.
            if (level is not null)
            {
                throw new CommandLineException("--level cannot be given with --level-file: the level file is the one level played.");
            }
            if (replay is not null || record is not null)
            {
                throw new CommandLineException($"{(replay is not null ? "--replay" : "--record")} cannot be given with --level-file: replays play the shipped levels.");
            }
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
        return new GameOptions(data, level, fullscreen, Help: false) { Record = record, Replay = replay, LevelFile = levelFile };
    }

    private static int LevelNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new CommandLineException($"--level needs a level number, 1 or more, not '{text}'.");

    // A file the player named, made absolute against the working folder.
    private static string FilePath(string option, string value)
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
