using OrbLegion.Game.Levels;

namespace OrbLegion.Sim.Tests;

/// <summary><c>validate</c> prints one line per file and exits 0 only when every file is good.</summary>
public sealed class ValidateCommandTests : IDisposable
{
    private const string Good = """
        {
          "name": "Tiny",
          "length": 40,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 30 },
            { "kind": "balls", "z": 10, "count": 3, "layout": "row" },
            { "kind": "levelEnd", "z": 20, "length": 10 },
            { "kind": "water", "z": 30, "length": 10 },
          ],
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-sim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void With_no_files_the_shipped_levels_are_checked_and_all_pass()
    {
        var (code, output, _) = Run("validate");
        Assert.Equal(SimApp.Ok, code);
        var lines = Lines(output);
        Assert.Equal(LevelReader.LoadShipped().Files.Length, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"levels/\d+-[^/]+\.json: ok, "".+"", \d+ pieces, \d+ loose balls$", line));
    }

    [Fact]
    public void Each_file_gets_its_own_line_and_one_bad_file_fails_the_run()
    {
        var good = Write("01-good.json", Good);
        var bad = Write("bad.json", Good.Replace("\"count\": 3", "\"count\": -3", StringComparison.Ordinal));
        var (code, output, _) = Run("validate", good, bad, Path.Combine(_folder, "gone.json"));
        Assert.Equal(SimApp.InvalidLevels, code);
        Assert.Equal(
            [
                $"{good}: ok, \"Tiny\", 4 pieces, 3 loose balls",
                $"{bad}: pieces[1].count: must be between 1 and 1000, found -3",
                $"{Path.Combine(_folder, "gone.json")}: does not exist",
            ],
            Lines(output));
    }

    [Fact]
    public void A_folder_is_checked_as_a_folder_of_levels_with_its_numbering()
    {
        Write("01-a.json", Good);
        Write("03-c.json", Good);
        var (code, output, _) = Run("validate", _folder);
        Assert.Equal(SimApp.InvalidLevels, code);
        var lines = Lines(output);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("01-a.json: ok, \"Tiny\", 4 pieces, 3 loose balls", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("03-c.json: ok, \"Tiny\", 4 pieces, 3 loose balls", lines[1], StringComparison.Ordinal);
        Assert.Equal($"{_folder}: has no level 2: the numbers run 1, 2, 3 and on without a gap (01-a.json is followed by 03-c.json)", lines[2]);
    }

    [Theory]
    [InlineData(2, "", "")]
    [InlineData(2, "shred", "Unknown command 'shred'.")]
    [InlineData(2, "soak", "soak needs --runs N.")]
    [InlineData(2, "soak --runs 0", "--runs must be at least 1, not 0.")]
    [InlineData(2, "soak --runs 5 --fast", "Unknown option '--fast' for soak.")]
    [InlineData(2, "fuzz", "fuzz needs --events N.")]
    [InlineData(2, "fuzz --events many", "--events takes a whole number, not 'many'.")]
    [InlineData(2, "play --level", "--level needs a value.")]
    [InlineData(2, "play --level x", "--level takes a whole number, not 'x'.")]
    [InlineData(2, "play --walk", "Unknown option '--walk' for play.")]
    [InlineData(2, "play --frames 0", "--frames must be at least 1, not 0.")]
    [InlineData(2, "levels --bot", "Unknown option '--bot' for levels.")]
    [InlineData(2, "validate --strict", "Unknown option '--strict' for validate.")]
    [InlineData(2, "--trace play", "Unknown command '--trace'.")]
    [InlineData(2, "replays --dir", "--dir needs a folder.")]
    [InlineData(2, "play --level=3", "Unknown option '--level=3' for play.")]
    [InlineData(0, "help", "")]
    [InlineData(0, "--help", "")]
    [InlineData(0, "-h", "")]
    public void Anything_but_a_known_command_prints_the_usage(int expected, string args, string complaint)
    {
        var (code, output, error) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, code);
        Assert.Equal((complaint.Length == 0 ? "" : complaint + "\n") + SimApp.Usage + "\n", expected == 0 ? output : error);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = SimApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
