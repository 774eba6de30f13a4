using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Game.Tests.Flow;

/// <summary>The game scene built from the shipped level files: every level shows, stands and plays its first steps cleanly.</summary>
public class GameSceneTests
{
    private static readonly LevelFolder Shipped = LevelReader.LoadShipped();

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Shipped.Levels.Length; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_shows_alone_and_the_army_stands_on_its_start(int level)
    {
        Assert.True(Shipped.IsValid, Shipped.FirstError?.ToString());
        var store = new MemoryPreferenceStore();
        store.SetInt("levelID", level);
        GameScene? game = null;
        var host = new HeadlessHost(scene => game = GameScene.Build(scene, Shipped.Levels), prefs: store);
        host.Advance(30);

        var manager = GameManager.Instance!;
        Assert.Equal(level, manager.levelID);
        // The level shown is the only one made: the others cost nothing at load.
        var made = Assert.Single(manager.levelGoList, l => l is not null);
        Assert.Same(manager.levelGoList[level], made);
        Assert.True(made!.ActiveSelf);
        Assert.Equal(Shipped.Levels.Length, manager.levels.Count);
        var army = game!.Player.Army;
        Assert.Equal(GameScene.StartAmount, army.LiveCount);
        // On the ground one radius up, and every ball walking on the baked surface.
        Assert.Equal(PieceReader.DefaultGroundTop + army.Radius, army.Transform.Position.Y, 3);
        Assert.Contains("FOUND GROUND!", host.Log.Lines.Select(l => l.Text));
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void A_level_with_a_band_gives_the_leader_its_width_when_it_shows()
    {
        var withBand = Shipped.Levels.Select((l, i) => (l, i)).First(p => p.l.BandWidth is not null);
        var store = new MemoryPreferenceStore();
        store.SetInt("levelID", withBand.i);
        GameScene? game = null;
        var host = new HeadlessHost(scene => game = GameScene.Build(scene, Shipped.Levels), prefs: store);
        host.Advance(2);
        Assert.Equal(withBand.l.BandWidth!.Value / 2f, game!.Player.Leader.movementRange);
    }
}
