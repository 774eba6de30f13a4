using OrbLegion.ClaimLoop;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.Game.Tests.Damage;

/// <summary>
/// The game scene on a data folder's files, as the desktop game opens them, played through a win
/// and a claim to the next level; each test runs on a thread of its own with a time limit, since
/// a damaged file must never hang the game.
/// </summary>
internal static class DataFolderGame
{
    /// <summary>Coins a claim of the level shown as <paramref name="shownLevel"/> may award: its worth with what 1 to 3 stars add, times the win panel's 2 to 5.</summary>
    public static IEnumerable<int> Awards(int shownLevel) =>
        from stars in new[] { 1, 2, 3 }
        from multiplier in new[] { 2, 3, 4, 5 }
        select OrbLegion.Game.Shop.LevelReward.Coins(OrbLegion.Game.Shop.LevelReward.Worth(shownLevel), stars) * multiplier;

    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="body"/> on a fresh thread (the game's managers live per thread) and fails when it takes past <see cref="Limit"/>.</summary>
    public static void Within(Action body)
    {
        var run = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        Assert.True(run.Wait(Limit), $"the game hung: no end within {Limit.TotalSeconds} s");
    }

    /// <summary>Wins the level shown by holding, claims, and checks that the next level has loaded.</summary>
    public static void WinAndClaim(ClaimLoopGame game)
    {
        Assert.True(game.WinByHolding(), "the run was not won");
        Assert.True(game.ClaimAndLoad(), "the claim did not load the next level");
    }

    /// <summary>True when <paramref name="after"/> is <paramref name="before"/> plus one claim's award for the level shown as <paramref name="shownLevel"/>, held at the top of the range.</summary>
    public static bool IsOneAwardMore(int before, int after, int shownLevel) =>
        Awards(shownLevel).Any(a => after == (int)Math.Min((long)before + a, int.MaxValue));

    public static int Coins => Coin.coinCount;

    /// <summary>The preference file as the next start reads it, and the warnings that start gives.</summary>
    public static (IReadOnlyDictionary<string, int> Values, IReadOnlyList<string> Warnings) ReadBack(string folder)
    {
        var log = new DebugLog();
        var store = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.FileName), log);
        return (store.Snapshot(), log.Warnings.ToList());
    }
}
