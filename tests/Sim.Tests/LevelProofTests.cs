using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// Every shipped level is proven: the bot wins it, and a player who never steers (idle: a tap;
/// hold: held all the way, never dragged) does not, except on the first level, which teaches the
/// controls; and nothing on any course can end a run in its first seconds. The three runs of
/// every level play side by side, as <c>levels</c> plays them.
/// </summary>
public sealed class LevelProofTests
{
    [Fact]
    public void The_bot_wins_every_level_and_no_driver_that_never_steers_wins_one_but_the_first()
    {
        var folder = LevelReader.LoadShipped();
        Assert.True(folder.IsValid, folder.FirstError?.ToString());
        var rows = LevelProof.PlayAll(folder.Levels);
        var table = new StringWriter();
        var proven = LevelsCommand.Print(rows, table);

        Assert.Equal(folder.Levels.Length, rows.Count);
        foreach (var row in rows)
        {
            Assert.True(row.Bot.Result == RunResult.Win, $"level {row.Number}: the bot does not win it\n{table}");
            // It gathers on the way: a win with what it started with is no proof of play.
            Assert.True(row.Bot.Balls > GameScene.StartAmount, $"level {row.Number}: the bot ends with {row.Bot.Balls}\n{table}");
            if (row.Number != LevelProof.TeachingLevel)
            {
                Assert.True(row.Idle.Result != RunResult.Win && row.Hold.Result != RunResult.Win, $"level {row.Number}: won without steering\n{table}");
            }
            Assert.Equal(row.Number, row.Bot.Level);
        }
        Assert.True(proven, table.ToString());
        var lines = SimRun.Lines(table.ToString());
        Assert.Equal(rows.Count + 2, lines.Length);
        Assert.Equal($"{rows.Count} levels, every one proven.", lines[^1]);
    }

    [Fact]
    public void Nothing_that_can_end_a_run_lies_within_the_first_seconds_of_any_level()
    {
        var folder = LevelReader.LoadShipped();
        Assert.True(folder.IsValid, folder.FirstError?.ToString());
        // The leader's run in those seconds, and as far ahead of its centre as a spread army of
        // what it can gather there reaches.
        var safe = (PlayerRig.StartSpeed * LevelProof.SafeStartSeconds) + 3f;
        for (var level = 1; level <= folder.Levels.Length; level++)
        {
            var store = new MemoryPreferenceStore();
            store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
            GameScene? game = null;
            var host = new HeadlessHost(scene => game = GameScene.Build(scene, folder.Levels), prefs: store);
            host.Advance();
            var map = CourseMap.Read(host.Scene, game!.Player.Army);
            foreach (var hazard in map.Hazards)
            {
                Assert.True(hazard.NearZ >= safe - 1e-3f, $"level {level}: a {hazard.Kind} reaches to z {hazard.NearZ}, inside the first {safe} units");
            }
            foreach (var gate in map.Gates.Where(g => g.Lanes.Any(l => !l.Value.Gains)))
            {
                Assert.True(gate.Z >= safe - 1e-3f, $"level {level}: a minus gate stands at z {gate.Z}, inside the first {safe} units");
            }
        }
    }

    [Fact]
    public void A_level_is_not_proven_when_the_bot_loses_it_or_it_is_won_without_steering()
    {
        RunOutcome Run(RunResult result) => new(2, result, 5, 0, 100);
        Assert.Null(LevelProof.Problem(2, Run(RunResult.Win), Run(RunResult.Fail), Run(RunResult.Timeout)));
        Assert.Equal("the bot does not win it (timeout)", LevelProof.Problem(2, Run(RunResult.Timeout), Run(RunResult.Fail), Run(RunResult.Fail)));
        Assert.Equal("it is won without steering (idle); it is won without steering (hold)", LevelProof.Problem(2, Run(RunResult.Win), Run(RunResult.Win), Run(RunResult.Win)));
        // The first level teaches the controls: holding all the way may win it.
        Assert.Null(LevelProof.Problem(LevelProof.TeachingLevel, Run(RunResult.Win), Run(RunResult.Win), Run(RunResult.Win)));
        // Lost, but only once it had run its first seconds: 179 frames are under 3 s, 180 are not.
        Assert.Equal(
            "it is lost in its first 3 s (hold, after 2.98 s)",
            LevelProof.Problem(2, Run(RunResult.Win), Run(RunResult.Fail) with { FailedFrame = 180 }, Run(RunResult.Fail) with { FailedFrame = 179 }));
    }
}
