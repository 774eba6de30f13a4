using System.Globalization;
using System.Text.RegularExpressions;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Proof;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// The soak: runs back to back on one data folder, each checked against what its choice must
/// store; and the fail driver it loses with.
/// </summary>
public sealed partial class SoakTests : IDisposable
{
    private static readonly LevelFile[] Levels = LevelReader.LoadShipped().Levels.ToArray();

    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-soak-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_short_soak_makes_every_choice_and_the_store_always_holds_what_they_make()
    {
        var output = new StringWriter();
        var soak = new Soak(Levels, _data, seed: 3, output);
        var passed = soak.Run(10);
        var text = output.ToString();
        Assert.True(passed, text);
        Assert.Empty(soak.Faults);
        Assert.Equal(0, soak.Log.ExceptionCount);
        Assert.All(Enum.GetValues<SoakChoice>(), c => Assert.True(soak.Made.GetValueOrDefault(c) >= 1, $"{c} never made\n{text}"));
        // Each quit was a launch's end, by the card and by the window in turn; the next run a new launch.
        var quits = soak.Made[SoakChoice.Quit];
        Assert.Equal(quits + 1, soak.Launches);
        Assert.Equal((quits + 1) / 2, soak.QuitsByPause);
        Assert.Equal([10], soak.Memory.Select(m => m.Run));
        // Tests beside this one share the heap, so the figures are only sane, not compared.
        Assert.All(soak.Memory, m => Assert.True(m.Heap > 0 && m.FirstLevel > 0 && m.Retained > 0 && m.Process > m.Retained && m.Methods > 0, $"{m}"));

        // The summary says what the store holds, and the file on disk holds it.
        var store = new FilePreferenceStore(Path.Combine(_data, FilePreferenceStore.FileName), new DebugLog());
        Assert.Contains("stored at the end: level " + (store.GetInt("levelID") + 1) + ", " + store.GetInt("CoinCount") + " coins", text, StringComparison.Ordinal);
        Assert.True(store.GetInt("CoinCount") > 0, text);
        Assert.Contains("exceptions: 0", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("CoinCount")]
    [InlineData("levelID")]
    public void A_value_changed_behind_the_game_is_a_fault_of_the_next_run(string key)
    {
        var output = new StringWriter();
        var soak = new Soak(Levels, _data, seed: 3, output)
        {
            AfterRun = (run, session) =>
            {
                if (run == 1)
                {
                    // A write the choices do not explain, as a lost or doubled award, or a level
                    // stored twice, would be.
                    var store = session?.Store ?? FilePreferenceStore.Open(_data, new DebugLog());
                    store.SetInt(key, store.GetInt(key) + 1);
                }
            },
        };
        Assert.False(soak.Run(2));
        var text = output.ToString();
        // After the next run the store is off by exactly the change, in the value changed.
        var stored = soak.Faults.Select(f => StoredFault().Match(f)).Single(m => m.Success);
        var (level, coins, wantLevel, wantCoins) = (Number(stored, 1), Number(stored, 2), Number(stored, 3), Number(stored, 4));
        Assert.True(key == "CoinCount" ? (level, coins) == (wantLevel, wantCoins + 1) : (level, coins) == (wantLevel + 1, wantCoins), text);
    }

    [GeneratedRegex(@"^run 2: FAULT: stored level (\d+) and (\d+) coins, but the choices make it level (\d+) and (\d+) coins$")]
    private static partial Regex StoredFault();

    private static int Number(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    public static TheoryData<int, FailStyle> LosableLevels()
    {
        var data = new TheoryData<int, FailStyle>();
        for (var level = 2; level <= Levels.Length; level++)
        {
            foreach (var style in Enum.GetValues<FailStyle>())
            {
                data.Add(level, style);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LosableLevels))]
    public void The_fail_driver_loses_every_level_past_the_first_in_each_style(int level, FailStyle style)
    {
        var outcome = LevelRun.Play(Levels, level, new FailDriver(style), seed: level * 31);
        Assert.True(outcome.Result == RunResult.Fail, $"level {level}, {style}: {outcome.ToJson()}");
    }

    [Theory]
    [InlineData(FailStyle.IntoPit, RunResult.Fail)]
    [InlineData(FailStyle.HoldStill, RunResult.Win)]
    [InlineData(FailStyle.LetGo, RunResult.Win)]
    public void Into_the_pit_drags_the_sphere_across_into_a_pit_off_the_way(FailStyle style, RunResult result)
    {
        var path = Path.Combine(_data, "01-pit.json");
        File.WriteAllText(path, """
            {
              "name": "Pit",
              "length": 70,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 50 },
                { "kind": "collector", "x": 3.2, "z": 28, "length": 4, "width": 2.5 },
                { "kind": "levelEnd", "z": 40, "length": 10 },
                { "kind": "water", "z": 50, "length": 20 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var outcome = LevelRun.Play([load.Level], 1, new FailDriver(style));
        Assert.Equal(result, outcome.Result);
        // Ended by the pit, the army whole: no hazard took a ball on the way.
        Assert.Equal(Game.Setup.GameScene.StartAmount, outcome.Balls);
    }

    [Fact]
    public void Only_the_first_level_cannot_be_lost()
    {
        var losable = new List<bool>();
        for (var level = 1; level <= Levels.Length; level++)
        {
            using var session = new GameSession(Levels, Path.Combine(_data, level.ToString(CultureInfo.InvariantCulture)), level);
            session.Store.SetInt("levelID", level - 1);
            session.Close();
            using var next = new GameSession(Levels, session.Folder, level);
            losable.Add(FailDriver.CanFail(next.View()));
        }
        Assert.Equal(Enumerable.Range(1, Levels.Length).Select(l => l != 1), losable);
    }
}
