using System.Collections.Concurrent;
using System.Globalization;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Shop;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Human;

/// <summary>
/// What people earn, as the shop's prices are set against: each <see cref="HumanDriver"/> plays a
/// chapter of levels from the first on one store, as a player goes on from level to level: a lost
/// run is played again (after <see cref="MostTries"/> losses the player skips the level, as the
/// fail card lets them, and earns nothing for it), a won one is claimed at a person's moment.
/// For every level, the coins the players hold once past it.
/// </summary>
public static class Economy
{
    public const int MostTries = 5;

    /// <summary>One player's chapter: the coins held after each level (index 0 is after level 1), and the runs played.</summary>
    public sealed record Chapter(int Seed, IReadOnlyList<int> CoinsAfter, int Runs, int Skips);

    /// <summary>Plays <paramref name="players"/> chapters of <paramref name="levelCount"/> levels, seeds from <paramref name="firstSeed"/>, side by side.</summary>
    public static List<Chapter> Play(IReadOnlyList<LevelFile> levels, int players, int levelCount, int firstSeed = 1, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var results = new ConcurrentDictionary<int, Chapter>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.ForEach(Enumerable.Range(firstSeed, players), options, seed => results[seed] = PlayChapter(levels, seed, levelCount));
        return [.. results.Values.OrderBy(c => c.Seed)];
    }

    /// <summary>One player's chapter from level 1, on a store of its own.</summary>
    public static Chapter PlayChapter(IReadOnlyList<LevelFile> levels, int seed, int levelCount)
    {
        var store = new MemoryPreferenceStore();
        var claims = new GameRandom(seed ^ 0x0c1a1f);
        var coins = new List<int>();
        var runs = 0;
        var skips = 0;
        for (var level = 1; level <= levelCount; level++)
        {
            store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
            var won = false;
            for (var attempt = 0; attempt < MostTries && !won; attempt++)
            {
                runs++;
                var run = new LevelRun(levels, new HumanDriver(seed) { Claims = true }, store, (seed * 1000) + (level * 10) + attempt)
                {
                    ClaimAfter = ClaimMoment(claims),
                };
                won = run.Play().Result == RunResult.Win;
            }
            if (!won)
            {
                skips++;
            }
            coins.Add(store.GetInt(Vesk.Base.PlayerProgression.CoinCountKey));
        }
        return new Chapter(seed, coins, runs, skips);
    }

    /// <summary>
    /// When a person taps claim: after reading the card for a moment, on the slider's next pass of
    /// the middle, as they aim for the best band, a little early or late.
    /// </summary>
    public static double ClaimMoment(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var reading = random.Range(0.7f, 1.6f);
        // The slider rises from 0 at one unit a second and swings back: it passes the middle at 0.5, 1.5, 2.5 s...
        var pass = Math.Ceiling(reading - 0.5) + 0.5;
        var miss = (random.Range(-1f, 1f) + random.Range(-1f, 1f) + random.Range(-1f, 1f)) * 0.12;
        return Math.Max(0.05, pass + miss);
    }

    /// <summary>The median of the coins held after level <paramref name="level"/> (from 1).</summary>
    public static double MedianAfter(IReadOnlyList<Chapter> chapters, int level)
    {
        var values = chapters.Select(c => c.CoinsAfter[level - 1]).Order().ToList();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2.0;
    }

    /// <summary>The first level after which the median player holds <paramref name="coins"/>; null if none of those played.</summary>
    public static int? FirstLevelWith(IReadOnlyList<Chapter> chapters, double coins)
    {
        var count = chapters.Count == 0 ? 0 : chapters[0].CoinsAfter.Count;
        for (var level = 1; level <= count; level++)
        {
            if (MedianAfter(chapters, level) >= coins)
            {
                return level;
            }
        }
        return null;
    }

    /// <summary>The cheapest item, and every item together: what the prices are set against.</summary>
    public static (int Cheapest, int All) Prices() =>
        (Catalogue.Items.Where(i => !i.Free).Min(i => i.Price), Catalogue.Items.Sum(i => i.Price));

    public static string Json(IReadOnlyList<Chapter> chapters, int level)
    {
        var earned = chapters.Select(c => c.CoinsAfter[level - 1] - (level > 1 ? c.CoinsAfter[level - 2] : 0)).Order().ToList();
        var mid = earned.Count / 2;
        var median = earned.Count % 2 == 1 ? earned[mid] : (earned[mid - 1] + earned[mid]) / 2.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{level},\"median_earned\":{median:0.#},\"median_held\":{MedianAfter(chapters, level):0.#},\"least_held\":{chapters.Min(c => c.CoinsAfter[level - 1])},\"most_held\":{chapters.Max(c => c.CoinsAfter[level - 1])}}}");
    }
}
