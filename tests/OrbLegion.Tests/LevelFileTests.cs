using OrbLegion.App;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Tests;

/// <summary>
/// --level-file: a file of the player's own is checked before any window as the shipped ones are,
/// played from memory, and restarted with its new course when a save changes it, while a save
/// that is no level is named once and leaves the course as it was.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    private const string Level = """
        {
          "name": "My Own",
          "length": 60,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 50 },
            { "kind": "balls", "z": 10, "count": 6 },
            { "kind": "levelEnd", "z": 40, "length": 10 },
            { "kind": "water", "z": 50, "length": 10 },
          ],
        }
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-own-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = GameApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    public static TheoryData<string, string, string> BadFiles() => new()
    {
        { "a field of the wrong kind", Level.Replace("\"length\": 60", "\"length\": \"long\"", StringComparison.Ordinal), ": length: " },
        { "a piece out of range", Level.Replace("\"count\": 6", "\"count\": 0", StringComparison.Ordinal), ": pieces[1].count: must be between 1 and 1000, found 0" },
        { "no water", Level.Replace("{ \"kind\": \"water\", \"z\": 50, \"length\": 10 },", "", StringComparison.Ordinal), ": pieces: " },
        { "not JSON", "{ \"name\": ", ": " },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_stops_the_game_before_the_window_with_one_line_and_exit_4(string what, string text, string field)
    {
        var file = Write("mine.json", text);
        var (code, output, error) = Run("--level-file", file, "--data", Path.Combine(_folder, "data"));
        Assert.True(code == GameApp.InvalidLevels, $"{what}: exit {code}, {error}");
        Assert.Empty(output);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Orb Legion cannot start: the level file is not valid: {file}{field}", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_level_file_is_one_line_and_exit_4_too()
    {
        var missing = Path.Combine(_folder, "nowhere.json");
        var (code, _, error) = Run("--level-file", missing, "--data", Path.Combine(_folder, "data"));
        Assert.Equal(GameApp.InvalidLevels, code);
        Assert.StartsWith($"Orb Legion cannot start: the level file is not valid: {missing}: ", Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--level-file", "a.json", "--level", "2" }, "--level cannot be given with --level-file")]
    [InlineData(new[] { "--level-file", "a.json", "--replay", "b.replay" }, "--replay cannot be given with --level-file")]
    [InlineData(new[] { "--record", "b.replay", "--level-file", "a.json" }, "--record cannot be given with --level-file")]
    [InlineData(new[] { "--level-file", " " }, "--level-file needs a file.")]
    [InlineData(new[] { "--level-file", "/" }, "--level-file: '/' is a folder, not a file.")]
    public void Options_that_cannot_go_with_a_level_file_are_a_usage_error(string[] args, string why)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(GameApp.UsageError, code);
        Assert.StartsWith(why, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_plays_from_a_copy_of_the_stored_values_in_memory_at_its_first_level()
    {
        var session = new LevelFileSession(LevelReader.Load(Write("mine.json", Level)).Level!);
        using (session)
        {
            var stored = new MemoryPreferenceStore();
            stored.SetInt("levelID", 7);
            stored.SetInt("CoinCount", 90);
            stored.SetInt("Sound", 0);
            var host = new HeadlessHost(session.Builder, prefs: stored, configure: session.Configure);
            host.Advance(30);
            Assert.NotSame(stored, host.Prefs);
            Assert.Equal(0, host.Prefs.GetInt("levelID"));
            Assert.Equal(90, host.Prefs.GetInt("CoinCount"));
            Assert.Equal(0, host.Prefs.GetInt("Sound"));
            Assert.Equal(7, stored.GetInt("levelID"));
            Assert.Contains(host.Scene.Roots, r => r.Name.StartsWith("My Own", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Saving_a_change_restarts_the_level_with_the_new_course_and_a_bad_save_keeps_the_course()
    {
        var file = Write("mine.json", Level);
        using var session = new LevelFileSession(LevelReader.Load(file).Level!);
        var host = new HeadlessHost(session.Builder);
        host.Advance(10);
        var loads = host.Scene.LoadCount;
        var now = TimeSpan.FromSeconds(100);

        // Polls as the window does after each frame, until the save has been seen and has been quiet.
        bool Settle()
        {
            for (var i = 0; i < 500; i++)
            {
                if (session.Changed)
                {
                    session.Poll(host.Loop, now);
                    now += TimeSpan.FromSeconds(LevelFileSession.QuietSeconds);
                    return session.Poll(host.Loop, now) || session.Poll(host.Loop, now);
                }
                Thread.Sleep(10);
            }
            return false;
        }

        File.WriteAllText(file, Level.Replace("My Own", "My Own Again", StringComparison.Ordinal));
        Assert.True(Settle(), "the save was not taken");
        host.Advance();
        Assert.Equal(loads + 1, host.Scene.LoadCount);
        Assert.Equal("My Own Again", session.Current.Name);
        Assert.Contains(host.Scene.Roots, r => r.Name.StartsWith("My Own Again", StringComparison.Ordinal));

        var before = host.Log.Warnings.Count();
        File.WriteAllText(file, Level.Replace("\"count\": 6", "\"count\": 0", StringComparison.Ordinal));
        Assert.False(Settle());
        host.Advance();
        Assert.Equal(loads + 1, host.Scene.LoadCount);
        Assert.Equal("My Own Again", session.Current.Name);
        var warning = Assert.Single(host.Log.Warnings.Skip(before));
        Assert.Equal($"The level file changed but is not valid: {file}: pieces[1].count: must be between 1 and 1000, found 0; the course plays on as it was.", warning);
        Assert.Equal(1, session.Restarts);
    }
}
