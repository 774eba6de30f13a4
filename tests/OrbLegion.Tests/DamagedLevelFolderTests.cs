using System.Diagnostics;
using System.Text;
using OrbLegion.App;
using OrbLegion.Game.Levels;

namespace OrbLegion.Tests;

/// <summary>
/// The game as a program, in a process of its own, started on a damaged folder of level files:
/// each kind of damage stops it before the window with exit code 4 and one line naming the file,
/// in a moment, without touching the player's data folder. What each file gives is the level
/// reader's to say (its own tests hold every message); here it is the program's whole way out.
/// </summary>
public sealed class DamagedLevelFolderTests : IClassFixture<DamagedLevelFolderTests.GameCopy>, IDisposable
{
    // A small good level of the test's own, so the shipped levels can change without touching it.
    private const string First = """
        {
          "name": "Tiny",
          "length": 60,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 40 },
            { "kind": "balls", "z": 10, "count": 4, "layout": "row" },
            { "kind": "levelEnd", "z": 30, "length": 10 },
            { "kind": "water", "z": 40, "length": 20 },
          ],
        }
        """;

    private static readonly string Second = First.Replace("\"Tiny\"", "\"Tiny Again\"", StringComparison.Ordinal);

    private readonly GameCopy _game;
    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-data-").FullName;

    public DamagedLevelFolderTests(GameCopy game)
    {
        _game = game;
        _game.ClearLevels();
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Each row: the damage, and a part of the one line the program prints for it.
    public static TheoryData<string, string> Damage => new()
    {
        { "a missing field", "name: is missing" },
        { "a wrong type", "length: must be a number, found the text \"long\"" },
        { "an unknown piece kind", "pieces[0].kind: is \"grond\", which is not one of" },
        { "NaN", "pieces[1].count: line 6: NaN is not a number" },
        { "a number beyond any float", "length: is 1e999, too large to be a number" },
        { "a huge count", "pieces[1].count: must be between 1 and 1000, found 1e12" },
        { "a negative size", "pieces[0].length: must be greater than 0, found -40" },
        { "an empty list of pieces", "pieces: is empty" },
        { "a 50 MB file", "is too large: 52428800 bytes" },
        { "lists nested 100,000 deep", "more than 8 deep" },
        { "objects nested 100,000 deep", "more than 8 deep" },
        { "a folder in place of a file", "is a folder, not a file" },
        { "a pipe in place of a file", "is not a regular file" },
        { "a link to an endless device", "is not a regular file" },
        { "a link to nothing", "does not exist" },
        { "a file cut short", "ends in the middle of the level" },
        { "an empty file", "is empty" },
        { "bytes that are no text", "is not UTF-8 text" },
        { "too many pieces", "pieces: must hold at most 2000" },
        { "the second level broken", "02-tiny-again.json: pieces[0].kind" },
        { "a gap in the numbers", "has no level 2" },
        { "two files with one number", "has play number 1, as 01-tiny.json has" },
        { "an empty folder", "holds no level files" },
        { "a file in place of the folder", "is a file, not a folder of level files" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_level_folder_stops_the_program_before_the_window_with_code_4_and_one_line(string what, string message)
    {
        Break(what);
        // The player's files are there and must stay as they are.
        var prefs = Path.Combine(_data, "prefs.json");
        File.WriteAllText(prefs, "{\n  \"CoinCount\": 340,\n  \"levelID\": 1\n}\n");

        var (code, output, error) = _game.Run(TimeSpan.FromSeconds(30), "--data", _data, "--level", "2");

        Assert.True(code == GameApp.InvalidLevels, $"{what}: exit code {code}, stderr: {error}");
        Assert.Empty(output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Orb Legion cannot start: a level file is not valid: {LevelReader.LoadFolder(_game.Levels).FirstError}", line);
        Assert.StartsWith($"Orb Legion cannot start: a level file is not valid: {_game.Levels}", line, StringComparison.Ordinal);
        Assert.True(line.Contains(message, StringComparison.Ordinal), $"{what}: the line does not say \"{message}\": {line}");
        Assert.Equal([prefs], Directory.GetFileSystemEntries(_data));
        Assert.Equal("{\n  \"CoinCount\": 340,\n  \"levelID\": 1\n}\n", File.ReadAllText(prefs));
    }

    [Fact]
    public void The_same_folder_undamaged_gets_past_the_check_to_the_window()
    {
        Directory.CreateDirectory(_game.Levels);
        File.WriteAllText(Path.Combine(_game.Levels, "01-tiny.json"), First);
        File.WriteAllText(Path.Combine(_game.Levels, "02-tiny-again.json"), Second);
        var (code, _, error) = _game.Run(TimeSpan.FromSeconds(30), "--data", _data);
        // No display is given to the copy: the window is where it stops.
        Assert.True(code == GameApp.NoGraphics, $"exit code {code}, stderr: {error}");
    }

    [Fact]
    public void Without_a_levels_folder_beside_it_the_program_plays_the_levels_built_into_it()
    {
        // As a published game is: one file, its levels inside.
        Assert.False(Path.Exists(_game.Levels));
        var (code, _, error) = _game.Run(TimeSpan.FromSeconds(30), "--data", _data, "--level", "12");
        Assert.True(code == GameApp.NoGraphics, $"exit code {code}, stderr: {error}");
    }

    private void Break(string what)
    {
        var folder = _game.Levels;
        var first = Path.Combine(folder, "01-tiny.json");
        void Write(string text) => File.WriteAllText(first, text);
        void Replace(string old, string replacement)
        {
            Assert.Contains(old, First, StringComparison.Ordinal);
            Write(First.Replace(old, replacement, StringComparison.Ordinal));
        }
        if (what is not "a file in place of the folder")
        {
            Directory.CreateDirectory(folder);
        }
        if (what is not ("a gap in the numbers" or "the second level broken" or "a file in place of the folder" or "an empty folder"))
        {
            File.WriteAllText(Path.Combine(folder, "02-tiny-again.json"), Second);
        }
        switch (what)
        {
            case "a missing field":
                Replace("\"name\": \"Tiny\",", "");
                break;
            case "a wrong type":
                Replace("\"length\": 60", "\"length\": \"long\"");
                break;
            case "an unknown piece kind":
                Replace("\"kind\": \"ground\"", "\"kind\": \"grond\"");
                break;
            case "NaN":
                Replace("\"count\": 4", "\"count\": NaN");
                break;
            case "a number beyond any float":
                Replace("\"length\": 60", "\"length\": 1e999");
                break;
            case "a huge count":
                Replace("\"count\": 4", "\"count\": 1e12");
                break;
            case "a negative size":
                Replace("\"length\": 40", "\"length\": -40");
                break;
            case "an empty list of pieces":
                Write("{ \"name\": \"Tiny\", \"length\": 60, \"pieces\": [] }");
                break;
            case "a 50 MB file":
                using (var file = File.Create(first))
                {
                    file.SetLength(50L << 20);
                }
                break;
            case "lists nested 100,000 deep":
                Write("{ \"name\": \"Tiny\", \"length\": 60, \"pieces\": " + new string('[', 100_000) + new string(']', 100_000) + " }");
                break;
            case "objects nested 100,000 deep":
                Write("{ \"name\": " + new StringBuilder().Insert(0, "{ \"a\": ", 100_000) + "1" + new string('}', 100_000) + " }");
                break;
            case "a folder in place of a file":
                Directory.CreateDirectory(first);
                break;
            case "a pipe in place of a file":
                using (var mkfifo = Process.Start("mkfifo", [first]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(first, "/dev/zero");
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(first, Path.Combine(folder, "gone.json"));
                break;
            case "a file cut short":
                Write(First[..(First.Length / 2)]);
                break;
            case "an empty file":
                Write("");
                break;
            case "bytes that are no text":
                File.WriteAllBytes(first, [.. Enumerable.Range(0, 4096).Select(i => (byte)((i * 7919) % 251))]);
                break;
            case "too many pieces":
                Replace("\"pieces\": [", "\"pieces\": [" + string.Concat(Enumerable.Repeat("{ \"kind\": \"balls\", \"z\": 10, \"count\": 1 },", 2500)));
                break;
            case "the second level broken":
                Write(First);
                File.WriteAllText(Path.Combine(folder, "02-tiny-again.json"), Second.Replace("\"kind\": \"ground\"", "\"kind\": \"grond\"", StringComparison.Ordinal));
                break;
            case "a gap in the numbers":
                Write(First);
                File.WriteAllText(Path.Combine(folder, "03-tiny-again.json"), Second);
                break;
            case "two files with one number":
                Write(First);
                File.WriteAllText(Path.Combine(folder, "1-again.json"), First);
                break;
            case "an empty folder":
                break;
            case "a file in place of the folder":
                File.WriteAllText(folder, First);
                break;
            default:
                throw new ArgumentException($"no such damage: {what}", nameof(what));
        }
    }

    /// <summary>
    /// The program's files copied to a folder of their own, so that the levels beside it, which the
    /// program reads when they are there, can be any folder a test makes, or none.
    /// </summary>
    public sealed class GameCopy : IDisposable
    {
        private readonly string _root = Directory.CreateTempSubdirectory("orb-legion-program-").FullName;

        public GameCopy()
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(AppContext.BaseDirectory, file);
                if (relative.StartsWith(LevelReader.FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    continue;
                }
                var target = Path.Combine(_root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        /// <summary>The folder the copied program reads its levels from.</summary>
        public string Levels => Path.Combine(_root, LevelReader.FolderName);

        public void ClearLevels()
        {
            if (Directory.Exists(Levels))
            {
                Directory.Delete(Levels, recursive: true);
            }
            else if (File.Exists(Levels))
            {
                File.Delete(Levels);
            }
        }

        /// <summary>Runs the copied program with no display to open a window on; a run past <paramref name="timeout"/> is killed and fails the test.</summary>
        public (int Code, string Output, string Error) Run(TimeSpan timeout, params string[] args)
        {
            var start = new ProcessStartInfo("dotnet", [Path.Combine(_root, "OrbLegion.dll"), .. args])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Should a damaged folder get past the check, the program stops at the missing display (exit 3) instead of opening a window.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                process.Kill();
                process.WaitForExit();
                Assert.Fail($"the program did not end within {timeout.TotalSeconds} s: {error.Result}");
            }
            return (process.ExitCode, output.Result, error.Result);
        }

        public void Dispose()
        {
            ClearLevels();
            Directory.Delete(_root, recursive: true);
        }
    }
}
