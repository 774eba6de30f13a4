using System.Text.Json;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary><c>play</c>: one run on the game scene, its log lines, then one JSON summary line.</summary>
public sealed class PlayCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-play-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private sealed record Summary(int Level, string Result, int Balls, int Coins, int Frames)
    {
        public int? Stars { get; init; }
    }

    private static Summary Parse(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        var won = root.GetProperty("result").GetString() == "win";
        // A won run's line says its stars too.
        Assert.Equal(won ? ["level", "result", "balls", "coins", "frames", "stars"] : ["level", "result", "balls", "coins", "frames"], root.EnumerateObject().Select(p => p.Name));
        return new Summary(root.GetProperty("level").GetInt32(), root.GetProperty("result").GetString()!, root.GetProperty("balls").GetInt32(),
            root.GetProperty("coins").GetInt32(), root.GetProperty("frames").GetInt32())
        { Stars = won ? root.GetProperty("stars").GetInt32() : null };
    }

    [Fact]
    public void The_bot_wins_the_first_level_prints_its_log_and_claims_at_the_top_multiplier()
    {
        var (code, output, error) = Run("play", "--level", "1");
        Assert.Equal(SimApp.Ok, code);
        Assert.Equal("", error);
        var lines = Lines(output);
        var summary = Parse(lines[^1]);
        Assert.Equal(1, summary.Level);
        Assert.Equal("win", summary.Result);
        Assert.True(summary.Balls > 40, $"{summary.Balls} balls");
        // Three stars: the level's 25 coins and 60 % more, at the slider's top multiplier of 5.
        Assert.Equal(3, summary.Stars);
        Assert.Equal(5 * 40, summary.Coins);
        Assert.All(lines[..^1], l => Assert.False(l.StartsWith('{'), l));
        Assert.Contains("Water", lines);
        // The ground line comes every physics step; it is printed about once a second with a count.
        var ground = lines.Count(l => l == "FOUND GROUND!");
        Assert.InRange(ground, 1, (summary.Frames / 60) + 2);
        Assert.Contains(lines, l => l.StartsWith("(repeated ", StringComparison.Ordinal) && l.EndsWith(" more times) FOUND GROUND!", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--idle", 2, "fail")]
    [InlineData("--hold", 2, "fail")]
    [InlineData("--hold", 1, "win")]
    public void A_player_who_never_steers_loses_past_the_first_level_and_claims_nothing(string driver, int level, string result)
    {
        var (code, output, _) = Run("play", driver, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(SimApp.Ok, code);
        var summary = Parse(Lines(output)[^1]);
        Assert.Equal((level, result, 0), (summary.Level, summary.Result, summary.Coins));
        if (result == "fail")
        {
            Assert.Contains("Failed!", Lines(output));
        }
    }

    [Fact]
    public void A_run_that_has_not_ended_when_its_frames_run_out_is_a_timeout()
    {
        var (code, output, _) = Run("play", "--level", "3", "--frames", "90", "--seed", "7");
        Assert.Equal(SimApp.Ok, code);
        Assert.Equal(new Summary(3, "timeout", 12, 0, 90) with { Balls = Parse(Lines(output)[^1]).Balls }, Parse(Lines(output)[^1]));
    }

    [Fact]
    public void A_data_folder_keeps_the_level_and_the_coins_for_the_next_run()
    {
        var first = Parse(Lines(Run("play", "--data", _data, "--level", "1").Output)[^1]);
        Assert.Equal(("win", 200), (first.Result, first.Coins));
        var store = new FilePreferenceStore(Path.Combine(_data, FilePreferenceStore.FileName), new DebugLog());
        Assert.Equal((1, 200), (store.GetInt("levelID"), store.GetInt("CoinCount")));

        // No level given: the stored one, level 2; a failed run keeps the coins.
        var second = Parse(Lines(Run("play", "--data", _data, "--idle").Output)[^1]);
        Assert.Equal((2, "fail", 200), (second.Level, second.Result, second.Coins));
    }

    [Theory]
    [InlineData(4, 5)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-3, -2)]
    public void The_summary_gives_the_stored_level_as_the_level_panel_shows_it(int stored, int shown)
    {
        File.WriteAllText(Path.Combine(_data, FilePreferenceStore.FileName), $"{{ \"levelID\": {stored} }}");
        var file = Path.Combine(_data, "run.replay");
        var (code, output, error) = Run("play", "--data", _data, "--idle", "--frames", "20", "--record", file);
        Assert.Equal((SimApp.Ok, ""), (code, error));
        Assert.StartsWith($"{{\"level\":{shown},", Lines(output)[^1], StringComparison.Ordinal);
        // The replay's start names the level that plays, 1 or more.
        Assert.Equal(Math.Max(shown, 1), Replay.Read(file).Start.Level);
    }

    [Theory]
    [InlineData("play", "--level", "1")]
    [InlineData("soak", "--runs", "1")]
    public void A_data_folder_the_game_holds_is_refused_in_one_line_with_exit_8(string command, string option, string value)
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_data, out var game, out _, out _));
        using (game)
        {
            var (code, output, error) = Run(command, option, value, "--data", _data);
            Assert.Equal((SimApp.FolderInUse, ""), (code, output));
            Assert.Equal($"The data folder {_data} is in use by the game or another Sim (process {Environment.ProcessId}): one game per data folder.", error.Trim());
        }
        Assert.False(File.Exists(Path.Combine(_data, FilePreferenceStore.FileName)));
    }

    [Fact]
    public void A_level_past_the_last_is_a_usage_error()
    {
        var count = LevelReader.LoadShipped().Levels.Length;
        var (code, _, error) = Run("play", "--level", (count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(SimApp.UsageError, code);
        Assert.StartsWith($"--level must be between 1 and {count}, not {count + 1}.", error, StringComparison.Ordinal);
    }
}
