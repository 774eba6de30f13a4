using OrbLegion.ClaimLoop;
using OrbLegion.Game.Shop;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.Game.Tests.Shop;

/// <summary>A won level's worth grows with the level, its stars come from the balls brought home and add to it, and each course's best is kept.</summary>
public class RewardAndStarsTests
{
    [Theory]
    [InlineData(1, 1, 25)]
    [InlineData(1, 2, 33)]
    [InlineData(1, 3, 40)]
    [InlineData(4, 1, 40)]
    [InlineData(12, 3, 128)]
    [InlineData(30, 2, 221)]
    [InlineData(5000, 1, 1020)]
    public void A_win_pays_the_levels_worth_and_more_for_each_star_past_the_first(int shownLevel, int stars, int coins) =>
        Assert.Equal(coins, LevelReward.Coins(LevelReward.Worth(shownLevel), stars));

    [Theory]
    [InlineData(59, 59, 3)]
    [InlineData(51, 59, 3)]
    [InlineData(50, 59, 2)]
    [InlineData(33, 59, 2)]
    [InlineData(32, 59, 1)]
    [InlineData(1, 59, 1)]
    [InlineData(700, 548, 3)]
    public void Stars_come_from_the_balls_home_against_the_courses_par(int home, int par, int stars) =>
        Assert.Equal(stars, StarRating.Stars(home, par));

    [Fact]
    public void A_course_without_a_par_of_its_own_takes_most_of_its_balls_as_par() =>
        Assert.Equal(80, StarRating.Par("A course of tomorrow", 100));

    [Theory]
    [InlineData(0, 25)]
    [InlineData(3, 40)]
    [InlineData(-4, 25)]
    public void The_level_about_to_be_played_sets_the_worth_the_win_card_pays(int levelId, int worth)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PlayerProgression.LevelIDKey, levelId);
        var game = new ShippedGame(prefs);
        Assert.Equal(worth, game.Scene.Managers.UI.levelEndCoin);
    }

    [Fact]
    public void A_win_rates_its_balls_home_raises_the_claim_and_keeps_the_courses_best() => DataFolderTest(folder =>
    {
        var game = new ClaimLoopGame(folder);
        game.Load();
        Assert.True(game.WinByHolding());
        var stars = game.Game.Shop.Stars;
        var home = game.Game.Player.Army.LiveCount;
        Assert.Equal(StarRating.Stars(home, StarRating.Pars["First Roll"]), stars.Earned);
        Assert.Equal(home, stars.Home);
        Assert.True(stars.NewBest);
        Assert.Equal(stars.Earned, game.Host.Prefs.GetInt("Stars.1"));
        Assert.Equal(LevelReward.Coins(25, stars.Earned), game.Game.Managers.UI.levelEndCoin);
        // The card: the stars won in gold, the rest greyed, and the balls home.
        var images = stars.stars;
        Assert.Equal(3, images.Count);
        Assert.All(images.Take(stars.Earned), i => Assert.Equal(Overlay.PanelLook.Gold, i.Color));
        Assert.All(images.Skip(stars.Earned), i => Assert.Equal(RunStars.Unearned, i.Color));
        Assert.StartsWith($"{home} balls home", stars.home!.Text, StringComparison.Ordinal);

        var before = Coin.coinCount;
        var claim = game.Game.Managers.UI.levelEndCoin;
        Assert.True(game.ClaimAndLoad());
        Assert.Contains(Coin.coinCount - before, new[] { 2, 3, 4, 5 }.Select(m => m * claim));

        // The next level's worth is the second's: the stored number went up.
        Assert.Equal(LevelReward.Worth(2), game.Game.Managers.UI.levelEndCoin);
        game.Host.Prefs.SetInt("Stars.1", 3);
        Assert.True(game.WinByHolding());
        Assert.False(game.Game.Shop.Stars.NewBest);
        Assert.Equal(3, game.Host.Prefs.GetInt("Stars.1"));
    });

    private static void DataFolderTest(Action<string> body) => Damage.DataFolderGame.Within(() =>
    {
        var folder = Directory.CreateTempSubdirectory("orb-legion-stars-").FullName;
        try
        {
            body(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });
}
