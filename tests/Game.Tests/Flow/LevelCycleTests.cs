using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Flow;

public class LevelCycleTests
{
    private static MemoryPreferenceStore Stored(int levelID)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("levelID", levelID);
        return prefs;
    }

    [Theory]
    [InlineData(0, "Level1(Clone)", "Level 1")]
    [InlineData(4, "Level5(Clone)", "Level 5")]
    // A hand-edited negative number plays the first level; the number itself is shown as stored.
    [InlineData(-3, "Level1(Clone)", "Level -2")]
    public void The_stored_level_number_picks_the_one_level_shown_and_the_text(int stored, string shown, string text)
    {
        var flow = FlowScene.Start(templates: 5, prefs: Stored(stored));
        Assert.Equal([shown], flow.ActiveLevels());
        Assert.Equal(text, flow.LevelText);
        Assert.Equal(stored, flow.Managers.Game.levelID);
        Assert.Equal(stored, flow.Prefs.GetInt("levelID"));
    }

    [Fact]
    public void A_fresh_install_opens_the_first_level_with_no_coins()
    {
        var flow = FlowScene.Start(templates: 5);
        Assert.Equal(["Level1(Clone)"], flow.ActiveLevels());
        Assert.Equal("Level 1", flow.LevelText);
        Assert.Equal(0, Vesk.coinSystem.coinObject.Coin.coinCount);
        Assert.Equal("0", flow.Overlay.CoinPanel.text!.Text);
        // Only the switches are stored, both on: nothing of a level or of coins.
        Assert.Equal(new Dictionary<string, int> { ["Sound"] = 1, ["Vibration"] = 1 }, flow.Prefs.Snapshot());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(-3, 0)]
    public void Only_the_template_shown_is_instantiated_at_the_origin_and_the_list_keeps_a_slot_for_every_level(int stored, int shown)
    {
        var flow = FlowScene.Start(templates: 4, prefs: Stored(stored));
        var game = flow.Managers.Game;
        Assert.Equal(4, game.levels.Count);
        Assert.Equal(4, game.levelGoList.Count);
        var made = Assert.Single(game.levelGoList, l => l is not null)!;
        Assert.Same(made, game.levelGoList[shown]);
        Assert.Equal($"Level{shown + 1}(Clone)", made.Name);
        Assert.Equal(System.Numerics.Vector3.Zero, made.Transform.Position);
        Assert.True(made.ActiveSelf);
        Assert.Single(flow.Scene.Roots, r => System.Text.RegularExpressions.Regex.IsMatch(r.Name, @"^Level\d+\(Clone\)$"));
    }

    [Fact]
    public void Each_load_makes_its_level_anew_and_the_old_one_goes_with_the_old_scene()
    {
        var flow = FlowScene.Start(templates: 3);
        var first = flow.Managers.Game.levelGoList[0]!;
        flow.Managers.Game.NextLevel();
        flow.Advance(2);
        Assert.True(first.IsDestroyed);
        var game = flow.Managers.Game;
        var second = game.levelGoList[1];
        Assert.NotNull(second);
        Assert.Equal(new GameObject?[] { null, second, null }, game.levelGoList);
        Assert.Equal(["Level2(Clone)"], flow.ActiveLevels());
        game.ReloadScene();
        flow.Advance(2);
        Assert.NotSame(game.levelGoList[1], flow.Managers.Game.levelGoList[1]);
        Assert.Single(flow.Managers.Game.levelGoList, l => l is not null);
    }

    [Fact]
    public void Past_the_last_template_each_load_draws_one_at_random_and_the_number_keeps_growing()
    {
        var flow = FlowScene.Start(templates: 3, prefs: Stored(7), seed: 11);
        var seen = new HashSet<string>();
        for (var load = 0; load < 30; load++)
        {
            var active = flow.ActiveLevels();
            Assert.Single(active);
            // The one drawn is made when it is drawn, and no other.
            Assert.Single(flow.Managers.Game.levelGoList, l => l is not null);
            seen.Add(active[0]);
            Assert.Equal("Level 8", flow.LevelText);
            // A retry: the same number, maybe another course.
            flow.Managers.Game.ReloadScene();
            flow.Advance(2);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(7, flow.Prefs.GetInt("levelID"));
        flow.Managers.Game.NextLevel();
        flow.Advance(2);
        Assert.Equal("Level 9", flow.LevelText);
        Assert.Equal(8, flow.Prefs.GetInt("levelID"));
    }

    [Fact]
    public void A_number_at_the_top_of_the_range_stays_there_at_the_next_level_instead_of_wrapping_to_the_first()
    {
        var flow = FlowScene.Start(templates: 3, prefs: Stored(int.MaxValue));
        Assert.Equal("Level 2147483647", flow.LevelText);
        flow.Managers.Game.NextLevel();
        flow.Advance(2);
        Assert.Equal(int.MaxValue, flow.Prefs.GetInt("levelID"));
        Assert.Equal(int.MaxValue, flow.Managers.Game.levelID);
        Assert.Equal("Level 2147483647", flow.LevelText);
    }

    [Fact]
    public void NextLevel_stores_the_next_number_and_the_reload_shows_the_next_template()
    {
        var flow = FlowScene.Start(templates: 3);
        var before = flow.Managers.Game;
        before.NextLevel();
        Assert.Equal(1, flow.Prefs.GetInt("levelID"));
        // The reload comes at the end of the frame that asked for it.
        Assert.False(before.IsDestroyed);
        flow.Advance();
        Assert.True(before.IsDestroyed);
        Assert.Equal(2, flow.Loads);
        // The new scene starts on the frame after.
        flow.Advance();
        Assert.Equal(["Level2(Clone)"], flow.ActiveLevels());
        Assert.Equal("Level 2", flow.LevelText);
    }

    [Fact]
    public void ReloadScene_stores_nothing_and_shows_the_same_template_again()
    {
        var flow = FlowScene.Start(templates: 3);
        flow.Managers.Game.ReloadScene();
        flow.Advance(2);
        Assert.Equal(2, flow.Loads);
        Assert.False(flow.Prefs.HasKey("levelID"));
        Assert.Equal(["Level1(Clone)"], flow.ActiveLevels());
        Assert.Equal("Level 1", flow.LevelText);
    }

    [Fact]
    public void The_navigation_data_is_baked_for_the_level_shown_only()
    {
        var wide = FlowScene.Level("Wide", width: 30f);
        var narrow = FlowScene.Level("Narrow", width: 4f);
        var prefs = Stored(1);
        var flow = FlowScene.Start(prefs: prefs, levels: [wide, narrow]);
        var surface = flow.Scene.FindFirst<NavSurface>()!;
        Assert.True(surface.IsWalkable(new System.Numerics.Vector3(1f, 0f, 10f)));
        // Only the narrow level is active: a point on the wide one alone is not walkable.
        Assert.False(surface.IsWalkable(new System.Numerics.Vector3(10f, 0f, 10f)));
    }

    [Fact]
    public void An_empty_level_list_warns_once_and_the_scene_still_runs()
    {
        var flow = FlowScene.Start(levels: []);
        flow.Advance(5);
        Assert.Equal(["GameManager has no level templates: there is no level to show."], flow.Log.Warnings);
        Assert.Equal("Level 1", flow.LevelText);
    }

    [Fact]
    public void Multi_touch_is_switched_off_at_load()
    {
        var flow = FlowScene.Start();
        Assert.False(flow.Scene.Input.MultiTouchEnabled);
    }
}
