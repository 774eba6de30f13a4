using OrbLegion.App;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Tests;

/// <summary>The program up to its window: the command line and the check of the level files, each with its exit code and one clear message.</summary>
public sealed class GameAppTests : IDisposable
{
    private const string Good = """
        {
          "name": "Tiny",
          "length": 40,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 30 },
            { "kind": "levelEnd", "z": 20, "length": 10 },
            { "kind": "water", "z": 30, "length": 10 },
          ],
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-app-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string[], string> BadCommandLines() => new()
    {
        { ["--levle", "3"], "Unknown option '--levle'." },
        { ["play"], "Unknown option 'play'." },
        { ["--level"], "--level needs a value." },
        { ["--level", "0"], "--level needs a level number, 1 or more, not '0'." },
        { ["--level", "-2"], "--level needs a level number, 1 or more, not '-2'." },
        { ["--level", "two"], "--level needs a level number, 1 or more, not 'two'." },
        { ["--level", "+3"], "--level needs a level number, 1 or more, not '+3'." },
        { ["--data"], "--data needs a value." },
        { ["--data", ""], "--data needs a folder." },
        { ["--data="], "--data needs a folder." },
        { ["--data", "a\0b"], "--data: 'a\0b' is not a usable folder name" },
        { ["--windowed", "--fullscreen"], "--windowed and --fullscreen cannot both be given." },
        { ["--fullscreen=yes"], "--fullscreen takes no value." },
        { ["--record"], "--record needs a value." },
        { ["--replay", " "], "--replay needs a file." },
        { ["--record", "a.replay", "--replay", "b.replay"], "--record and --replay cannot both be given." },
        { ["--replay", "a.replay", "--level", "2"], "--level cannot be given with --replay: the replay starts at the level it was recorded at." },
        { ["--replay", "a.replay", "--fullscreen"], "--fullscreen cannot be given with --replay: the replay keeps the window at the recorded size." },
        { ["--record", "/"], "--record: '/' is a folder, not a file." },
        // Not over a word it cannot read.
        { ["--help", "--level", "0"], "--level needs a level number, 1 or more, not '0'." },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_command_line_the_game_cannot_use_prints_why_and_the_usage_to_stderr_and_exits_2(string[] args, string why)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(GameApp.UsageError, code);
        Assert.Empty(output);
        Assert.StartsWith(why, error, StringComparison.Ordinal);
        Assert.Contains(GameOptions.Usage, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        var file = Path.Combine(_folder, "prefs");
        File.WriteAllText(file, "");
        var (code, _, error) = Run("--data", file);
        Assert.Equal(GameApp.UsageError, code);
        Assert.StartsWith($"--data: '{file}' is a file, not a folder.", error, StringComparison.Ordinal);
    }

    public static TheoryData<string[]> HelpLines() => new()
    {
        { ["--help", "--level", "1"] },
        { ["-h", "--level", "1"] },
        { ["--fullscreen", "--data=some dir", "-h"] },
        // Help wins over the checks of the options together.
        { ["--replay", "a.replay", "--level", "2", "--help"] },
    };

    [Theory]
    [MemberData(nameof(HelpLines))]
    public void Help_prints_the_usage_to_stdout_and_exits_0_without_opening_a_window(string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(GameApp.Ok, code);
        Assert.Equal(GameOptions.Usage + Environment.NewLine, output);
        Assert.Empty(error);
    }

    [Fact]
    public void Options_are_read_in_both_spellings_and_the_data_folder_becomes_a_full_path()
    {
        var options = GameOptions.Parse(["--data=some dir", "--level", "7", "--fullscreen", "--fullscreen"]);
        Assert.Equal(new GameOptions(Path.GetFullPath("some dir"), 7, Fullscreen: true, Help: false), options);
        Assert.Equal(new GameOptions(null, null, Fullscreen: false, Help: false), GameOptions.Parse(["--windowed"]));
        // Neither: the window opens as it was left.
        Assert.Null(GameOptions.Parse([]).Fullscreen);
    }

    [Fact]
    public void The_replay_files_become_full_paths()
    {
        var options = GameOptions.Parse(["--record=run.replay", "--level", "3"]);
        Assert.Equal((Path.GetFullPath("run.replay"), null, 3), (options.Record, options.Replay, options.Level));
        Assert.Equal(Path.GetFullPath("b.replay"), GameOptions.Parse(["--replay", "b.replay"]).Replay);
    }

    [Fact]
    public void A_replay_file_that_cannot_be_played_stops_the_game_before_the_window_with_one_line_and_exit_5()
    {
        var file = Path.Combine(_folder, "run.replay");
        File.WriteAllText(file, "orb-legion-replay 1\nseed 1\nscreen 540 960\nwindow focused 0\nframes\n0 0.0166 1 2 X\n");
        var (code, output, error) = Run("--replay", file);
        Assert.Equal(GameApp.BadReplay, code);
        Assert.Empty(output);
        Assert.Equal($"Orb Legion cannot play the replay: {file}: line 6: frame 0: the pointer state 'X' is not '-' or some of D, H, U in that order", error.Trim());

        var missing = Path.Combine(_folder, "missing.replay");
        Assert.Equal((GameApp.BadReplay, $"Orb Legion cannot play the replay: {missing} does not exist"), (Run("--replay", missing).Code, Run("--replay", missing).Error.Trim()));
    }

    [Fact]
    public void A_replay_cut_right_after_its_stored_word_stops_the_game_with_one_line_and_exit_5()
    {
        var file = Path.Combine(_folder, "cut.replay");
        File.WriteAllText(file, "orb-legion-replay 1\nseed 1\nlevel 1\nscreen 540 960\nwindow focused 0\nstored");
        var (code, output, error) = Run("--replay", file);
        Assert.Equal((GameApp.BadReplay, ""), (code, output));
        Assert.Equal($"Orb Legion cannot play the replay: {file}: line 6: a stored value is 'stored VALUE \"KEY\"'", error.Trim());
    }

    [Fact]
    public void A_record_file_that_cannot_be_made_is_a_usage_error_before_the_window()
    {
        var file = Path.Combine(_folder, "no such folder", "run.replay");
        var (code, _, error) = Run("--data", Path.Combine(_folder, "data"), "--record", file);
        Assert.Equal(GameApp.UsageError, code);
        Assert.StartsWith($"--record: '{file}' cannot be written (", error, StringComparison.Ordinal);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_second_launch_on_a_data_folder_in_use_says_so_in_one_line_and_exits_7()
    {
        var data = Path.Combine(_folder, "data");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(data, out var first, out _, out _));
        using (first)
        {
            var record = Path.Combine(_folder, "second.replay");
            var (code, output, error) = Run("--data", data, "--record", record);
            Assert.Equal((GameApp.FolderInUse, ""), (code, output));
            Assert.Equal($"Orb Legion is already running on the data folder {data} (process {Environment.ProcessId}): one game per data folder. Close that one, or give this one another folder with --data DIR.", error.Trim());
            // Refused before anything of its own was made.
            Assert.False(File.Exists(record));
        }
    }

    [Fact]
    public void A_record_file_that_was_there_before_is_not_taken_away_when_the_window_does_not_open()
    {
        // As /dev/full is: a launch that recorded nothing removes only a file it made itself.
        var there = Path.Combine(_folder, "there.replay");
        File.WriteAllText(there, "");
        ReplaySession.For(GameOptions.Parse(["--record", there]))!.Dispose();
        Assert.True(File.Exists(there));

        var made = Path.Combine(_folder, "made.replay");
        ReplaySession.For(GameOptions.Parse(["--record", made]))!.Dispose();
        Assert.False(File.Exists(made));
    }

    [Fact]
    public void A_bad_level_file_stops_the_game_before_the_window_with_one_line_naming_the_file_and_the_field()
    {
        File.WriteAllText(Path.Combine(_folder, "01-tiny.json"), Good);
        var bad = Path.Combine(_folder, "02-broken.json");
        File.WriteAllText(bad, Good.Replace("\"length\": 40", "\"length\": \"long\"", StringComparison.Ordinal));

        var (code, output, error) = RunWith(_folder, "--level", "2");
        Assert.Equal(GameApp.InvalidLevels, code);
        Assert.Empty(output);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var fault = Assert.Single(LevelReader.LoadFolder(_folder).Errors);
        Assert.Equal($"Orb Legion cannot start: a level file is not valid: {fault}", line);
        Assert.Equal(bad, fault.File);
        Assert.Equal("length", fault.Field);
    }

    [Fact]
    public void A_folder_without_levels_stops_the_game_the_same_way()
    {
        var (code, _, error) = RunWith(_folder);
        Assert.Equal(GameApp.InvalidLevels, code);
        Assert.StartsWith($"Orb Legion cannot start: a level file is not valid: {_folder}", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_past_the_last_is_a_usage_error_that_says_how_many_there_are()
    {
        File.WriteAllText(Path.Combine(_folder, "01-tiny.json"), Good);
        var (code, _, error) = RunWith(_folder, "--level", "2");
        Assert.Equal(GameApp.UsageError, code);
        Assert.StartsWith("--level 2: the game has 1 level.", error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(params string[] args) => RunWith(LevelReader.ShippedFolder, args);

    private static (int Code, string Output, string Error) RunWith(string levels, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = GameApp.Run(args, output, error, levels);
        return (code, output.ToString(), error.ToString());
    }
}
