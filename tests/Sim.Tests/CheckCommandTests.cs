using System.Runtime.CompilerServices;
using System.Text.Json;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// <c>check FILE</c>: a level of the player's own is checked and played as the shipped ones are
/// proven, in one JSON line; a broken file is one line naming the file and the field. The levels
/// README's worked example is checked here, so that what it teaches stays true.
/// </summary>
public sealed class CheckCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-check-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string LevelsReadme([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "Game", "levels", "README.md");

    /// <summary>The worked example: the fenced block after its marker in the levels README.</summary>
    private static string WorkedExample()
    {
        var text = File.ReadAllText(LevelsReadme());
        var marker = text.IndexOf("<!-- worked example", StringComparison.Ordinal);
        Assert.True(marker >= 0, "the levels README has no worked example");
        var start = text.IndexOf('\n', text.IndexOf("```", marker, StringComparison.Ordinal)) + 1;
        var end = text.IndexOf("```", start, StringComparison.Ordinal);
        return text[start..end];
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_worked_example_of_the_levels_README_is_valid_and_proven_in_one_JSON_line()
    {
        var file = Write("mine.json", WorkedExample());
        var (code, output, error) = Run("check", file, "--seeds", "4");
        Assert.True(code == SimApp.Ok, $"exit {code}: {output}{error}");
        Assert.Empty(error);
        var line = Assert.Single(Lines(output));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(
            ["file", "valid", "bot", "bot_balls", "idle", "hold", "human_win_rate"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(file, root.GetProperty("file").GetString());
        Assert.True(root.GetProperty("valid").GetBoolean());
        Assert.Equal("win", root.GetProperty("bot").GetString());
        Assert.True(root.GetProperty("bot_balls").GetInt32() > 12);
        Assert.Equal("fail", root.GetProperty("idle").GetString());
        Assert.Equal("fail", root.GetProperty("hold").GetString());
        Assert.InRange(root.GetProperty("human_win_rate").GetDouble(), 0.0, 1.0);
    }

    [Fact]
    public void A_level_won_without_steering_is_told_as_not_proven_and_exits_4()
    {
        var file = Write("flat.json", """
            { "name": "Flat", "length": 60, "pieces": [
              { "kind": "ground", "z": 0, "length": 50 },
              { "kind": "levelEnd", "z": 36, "length": 14 },
              { "kind": "water", "z": 50, "length": 10 },
            ] }
            """);
        var (code, output, error) = Run("check", file, "--seeds", "2");
        Assert.Equal(SimApp.Unproven, code);
        Assert.Contains("\"bot\":\"win\",", Assert.Single(Lines(output)), StringComparison.Ordinal);
        Assert.Equal($"{file}: not proven: it is won without steering (idle); it is won without steering (hold)", Assert.Single(Lines(error)));
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { "\"count\": 10, \"columns\": 5", "\"count\": 0, \"columns\": 5" },
        { "\"length\": 130", "\"length\": \"long\"" },
        { "\"kind\": \"obstacle\"", "\"kind\": \"obstacel\"" },
        { "\"name\": \"My First Level\",", "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_one_line_naming_the_file_and_the_field_and_exits_3(string from, string to)
    {
        var example = WorkedExample();
        Assert.Contains(from, example, StringComparison.Ordinal);
        var file = Write("broken.json", example.Replace(from, to, StringComparison.Ordinal));
        var (code, output, error) = Run("check", file);
        Assert.Equal(SimApp.InvalidLevels, code);
        Assert.Empty(error);
        var line = Assert.Single(Lines(output));
        var fault = Game.Levels.LevelReader.Load(file).Error!;
        Assert.NotEqual("", fault.Field);
        Assert.Equal($"{file}: {fault.Field}: {fault.Message}", line);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_one_line_too_and_no_file_is_a_usage_error()
    {
        var missing = Path.Combine(_folder, "nowhere.json");
        var (code, output, _) = Run("check", missing);
        Assert.Equal(SimApp.InvalidLevels, code);
        Assert.StartsWith($"{missing}: ", Assert.Single(Lines(output)), StringComparison.Ordinal);
        Assert.Equal(SimApp.UsageError, Run("check").Code);
        Assert.Equal(SimApp.UsageError, Run("check", missing, missing).Code);
    }
}
