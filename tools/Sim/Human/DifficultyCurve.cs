using System.Collections.Concurrent;
using System.Globalization;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Human;

/// <summary>
/// The difficulty curve as people meet it: every level played by <see cref="HumanDriver"/>s of
/// seeds 1 to N (player k has seed k on every level, and the game too), the runs side by side;
/// for each level, the share won, the shortest running time of a lost run, and the median balls a
/// win brings home. The targets the shipped levels are tuned to are <see cref="Misses"/>.
/// </summary>
public static class DifficultyCurve
{
    /// <summary>The first levels, which a new player must win nearly every time.</summary>
    public const int EasyLevels = 3;

    public const double EasyWinRate = 0.9;

    /// <summary>No level is won less often than this.</summary>
    public const double LeastWinRate = 0.2;

    /// <summary>No run is lost in its first seconds: time to see what the course holds.</summary>
    public const double SafeStartSeconds = LevelProof.SafeStartSeconds;

    /// <summary>One player's run: how it ended, its balls then, and for a lost run the seconds it ran and where the army was.</summary>
    public sealed record Run(int Seed, RunResult Result, int Balls, double? LostAfter, float LostAtZ);

    /// <summary>One level's runs and what they come to.</summary>
    public sealed record Row(LevelFile Level, int Number, IReadOnlyList<Run> Runs)
    {
        public int Wins => Runs.Count(r => r.Result == RunResult.Win);

        public double WinRate => Runs.Count == 0 ? 0 : (double)Wins / Runs.Count;

        /// <summary>The shortest running time of a lost run; null when none was lost.</summary>
        public double? EarliestLoss => Runs.Min(r => r.LostAfter);

        /// <summary>The median of the balls the won runs brought home; null when none was won.</summary>
        public double? MedianBallsHome
        {
            get
            {
                var home = Runs.Where(r => r.Result == RunResult.Win).Select(r => r.Balls).Order().ToList();
                if (home.Count == 0)
                {
                    return null;
                }
                var mid = home.Count / 2;
                return home.Count % 2 == 1 ? home[mid] : (home[mid - 1] + home[mid]) / 2.0;
            }
        }

        /// <summary><c>{"level":N,"human_win_rate":0.83,"earliest_loss_s":5.2,"median_balls_home":40}</c>, null where there is nothing to tell.</summary>
        public string ToJson() => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"level\":{Number},\"human_win_rate\":{WinRate:0.##},\"earliest_loss_s\":{Figure(EarliestLoss, "0.0#")},\"median_balls_home\":{Figure(MedianBallsHome, "0.#")}}}");

        private static string Figure(double? value, string format) =>
            value is { } v ? v.ToString(format, CultureInfo.InvariantCulture) : "null";
    }

    /// <summary>
    /// Plays <paramref name="players"/> runs of each level numbered in <paramref name="only"/> (every
    /// level when null) on up to <paramref name="parallelism"/> threads, each run on one thread (the
    /// game's statics are per thread), the longest levels first.
    /// </summary>
    public static List<Row> Play(IReadOnlyList<LevelFile> levels, int players, int firstSeed = 1, IReadOnlyCollection<int>? only = null, int maxFrames = LevelRun.DefaultMaxFrames, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentOutOfRangeException.ThrowIfLessThan(players, 1);
        var numbers = Enumerable.Range(1, levels.Count).Where(n => only is null || only.Contains(n)).ToList();
        var runs = numbers.SelectMany(n => Enumerable.Range(firstSeed, players).Select(seed => (Level: n, Seed: seed)))
            .OrderByDescending(r => levels[r.Level - 1].Length).ThenBy(r => r.Seed).ToList();
        var results = new ConcurrentDictionary<(int, int), Run>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.ForEach(runs, options, r => results[r] = PlayOne(levels, r.Level, r.Seed, maxFrames));
        return [.. numbers.Select(n => new Row(levels[n - 1], n, [.. Enumerable.Range(firstSeed, players).Select(seed => results[(n, seed)])]))];
    }

    /// <summary>One player's run of one level: the game and the player both from <paramref name="seed"/>, their randomness apart.</summary>
    public static Run PlayOne(IReadOnlyList<LevelFile> levels, int level, int seed, int maxFrames = LevelRun.DefaultMaxFrames)
    {
        var lostAt = float.NaN;
        var store = new MemoryPreferenceStore();
        store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
        var run = new LevelRun(levels, new HumanDriver(seed), store, seed, maxFrames)
        {
            Watch = view =>
            {
                if (float.IsNaN(lostAt) && view.Army.Failed)
                {
                    lostAt = view.Army.Transform.Position.Z;
                }
            },
        };
        var outcome = run.Play();
        return new Run(seed, outcome.Result, outcome.Balls, outcome.LostAfter, lostAt);
    }

    /// <summary>What keeps the curve off its targets, one line each; none when every level is on them.</summary>
    public static List<string> Misses(IReadOnlyList<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var misses = new List<string>();
        foreach (var row in rows)
        {
            var rate = row.WinRate.ToString("0.00", CultureInfo.InvariantCulture);
            if (row.Number <= EasyLevels && row.WinRate < EasyWinRate)
            {
                misses.Add($"level {row.Number}: won {rate} of the time, under {EasyWinRate.ToString(CultureInfo.InvariantCulture)} for one of the first {EasyLevels}");
            }
            else if (row.WinRate < LeastWinRate)
            {
                misses.Add($"level {row.Number}: won {rate} of the time, under {LeastWinRate.ToString(CultureInfo.InvariantCulture)}");
            }
            if (row.EarliestLoss is { } loss && loss < SafeStartSeconds)
            {
                misses.Add(string.Create(CultureInfo.InvariantCulture, $"level {row.Number}: a run lost after {loss:0.0#} s, before {SafeStartSeconds} s"));
            }
        }
        return misses;
    }
}
