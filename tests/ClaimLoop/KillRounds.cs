using System.Globalization;
using System.Text.Json;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Shop;
using OrbLegion.Game.Teaching;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.ClaimLoop;

/// <summary>
/// Kills a child game (<see cref="ClaimLoopGame"/> in a process of its own) at random moments of a
/// win claim and of the next level, again and again on one data folder, and checks after each kill
/// what a player would find at the next start: the preference file readable, each value the one
/// before or the one after the write it was in, and no coin stored ever lost. A kill between the
/// coin write and the level write leaves the coins with the level still to play: that is the order
/// the game stores them in, and the coins are kept. The child buys what it can afford at the start
/// of the next level: coins go down only by the price of an item stored as owned (which is stored
/// before the coins are taken), and every key the purchase writes is the one before or after too.
/// </summary>
public static class KillRounds
{
    public const string Fault = "fault";

    public const string BeforeWrites = "the claim tapped, no write yet";
    public const string InCoinWrite = "in the coin write";
    public const string BetweenWrites = "between the coin and level writes";
    public const string InLevelWrite = "in the level write";
    public const string Reloading = "the next level loading";
    public const string FirstFrames = "the next level's first frames";
    public const string InPurchase = "a purchase in the shop";
    public const string NextRun = "the next level's run";

    public static readonly string[] Moments = [BeforeWrites, InCoinWrite, BetweenWrites, InLevelWrite, Reloading, FirstFrames, InPurchase, NextRun];

    public const string NothingStored = "nothing stored";
    public const string CoinsOnly = "coins stored, level to replay";
    public const string Both = "coins and next level stored";
    public const string Bought = "and an item bought";

    public static readonly string[] Outcomes = [NothingStored, CoinsOnly, Both, Bought, Fault];

    // A start, a run of level 1 and a claim take well under a second; this much means the child is stuck.
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);

    public static string ChildPath => Path.Combine(AppContext.BaseDirectory, "OrbLegion.ClaimLoop.dll");

    /// <summary>
    /// <paramref name="kills"/> kills on a fresh data folder, each at a random time (from
    /// <paramref name="seed"/>) after the child taps claim, within the stretch from the tap to the
    /// next level's run as a run that is not killed measures it. A line per kill goes to <paramref name="progress"/>.
    /// </summary>
    public static KillReport Run(int kills, int seed, TextWriter? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kills, 1);
        var report = new KillReport { Seed = seed };
        var random = new GameRandom(seed);
        var folder = Directory.CreateTempSubdirectory("orb-legion-kills-").FullName;
        try
        {
            (report.WritesMs, report.WindowMs) = Calibrate(report);
            if (report.Faults.Count > 0)
            {
                return report;
            }
            for (var round = 1; round <= kills && report.Faults.Count < 5; round++)
            {
                // Every other kill falls within the two writes alone: a uniform draw over the whole
                // stretch would leave the short moments between them to chance.
                var delay = random.Value * (round % 2 == 0 ? report.WritesMs : report.WindowMs);
                var result = KillOnce(folder, round, seed + round, delay, report);
                if (result is not null)
                {
                    report.Rounds.Add(result);
                    progress?.WriteLine(FormattableString.Invariant(
                        $"kill {round,3} at {delay,6:F2} ms: {result.Moment}: {result.Outcome} (coins {result.CoinsBefore} -> {result.CoinsAfter}, level {result.LevelBefore} -> {result.LevelAfter})"));
                }
            }
        }
        finally
        {
            if (report.Faults.Count == 0)
            {
                Directory.Delete(folder, recursive: true);
            }
            else
            {
                report.Faults.Add($"the data folder is kept for a look: {folder}");
            }
        }
        return report;
    }

    /// <summary>
    /// The time from the claim's tap to the end of its two writes, and to the next level's run, the
    /// longest of two claims of a child left to finish (the first, in a process just started, as each
    /// killed one is), with some to spare.
    /// </summary>
    private static (double Writes, double Window) Calibrate(KillReport report)
    {
        var folder = Directory.CreateTempSubdirectory("orb-legion-kills-calibrate-").FullName;
        try
        {
            // Coins to spend: the stretch measured holds the next level's purchase too.
            File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), $"{{\"{PlayerProgression.CoinCountKey}\": 100000}}");
            using var child = Child.Start(folder, seed: 1, cycles: 2);
            var longest = 0.0;
            var writes = 0.0;
            double? claimAt = null;
            while (child.Next(ChildTimeout) is { } line)
            {
                if (line.Text == ClaimLoopGame.Claim)
                {
                    claimAt = line.AtMs;
                }
                else if (line.Text.StartsWith($"{ReportingStore.Stored} {PlayerProgression.LevelIDKey} ", StringComparison.Ordinal) && claimAt is { } tap)
                {
                    writes = Math.Max(writes, line.AtMs - tap);
                }
                else if (line.Text.StartsWith(ClaimLoopGame.Started, StringComparison.Ordinal) && claimAt is { } start)
                {
                    longest = Math.Max(longest, line.AtMs - start);
                }
            }
            _ = child.Rest();
            if (child.ExitCode() != 0 || longest <= 0 || writes <= 0)
            {
                report.Faults.Add($"the child game did not win and claim twice on its own (exit {child.ExitCode()}): {child.Tail()}");
            }
            // Half as long again reaches into the next run, so every moment of the next level is drawn from.
            return (Math.Max(writes * 1.2, 2.0), Math.Max(longest * 1.5, 5.0));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static KillRound? KillOnce(string folder, int round, int seed, double delayMs, KillReport report)
    {
        var before = ReadStored(folder, $"kill {round}, before the start", report);
        if (before is null)
        {
            return null;
        }
        using var child = Child.Start(folder, seed, cycles: int.MaxValue);
        double? claimAt = null;
        while (claimAt is null && child.Next(ChildTimeout) is { } line)
        {
            if (line.Text == ClaimLoopGame.Claim)
            {
                claimAt = line.AtMs;
            }
        }
        if (claimAt is null)
        {
            child.Kill();
            report.Faults.Add($"kill {round}: the child never tapped claim (exit {child.ExitCode()}): {child.Tail()}");
            return null;
        }
        child.KillAt(claimAt.Value + delayMs);
        var lines = child.Rest();
        if (child.DiedOnItsOwn)
        {
            report.Faults.Add($"kill {round}: the child ended before the kill (exit {child.ExitCode()}): {child.Tail()}");
            return null;
        }
        var after = ReadStored(folder, $"kill {round}, after the kill", report);
        if (after is null)
        {
            return null;
        }

        // What each key may hold: its last completed write, or the write it was killed in.
        var allowed = before.Values.ToDictionary(p => p.Key, p => (Done: p.Value, Begun: (int?)null), StringComparer.Ordinal);
        allowed[PlayerProgression.CoinCountKey] = (before.Coins, null);
        allowed[PlayerProgression.LevelIDKey] = (before.Level, null);
        var moment = BeforeWrites;
        foreach (var text in lines.Select(l => l.Text))
        {
            var words = text.Split(' ');
            if (words is [ReportingStore.Storing or ReportingStore.Stored, var key, var number])
            {
                var value = int.Parse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                var (done, _) = allowed.GetValueOrDefault(key);
                allowed[key] = words[0] == ReportingStore.Storing ? (done, value) : (value, null);
                moment = moment == InPurchase ? InPurchase : (words[0], key) switch
                {
                    (ReportingStore.Storing, PlayerProgression.CoinCountKey) => InCoinWrite,
                    (ReportingStore.Stored, PlayerProgression.CoinCountKey) => BetweenWrites,
                    (ReportingStore.Storing, _) => InLevelWrite,
                    _ => Reloading,
                };
            }
            else if (text == ClaimLoopGame.Reloaded)
            {
                moment = FirstFrames;
            }
            else if (text.StartsWith(ClaimLoopGame.Shop + " ", StringComparison.Ordinal))
            {
                moment = InPurchase;
            }
            else if (text.StartsWith(ClaimLoopGame.Started, StringComparison.Ordinal))
            {
                moment = NextRun;
            }
        }

        var faults = new List<string>();
        void Check(string key, int found)
        {
            var (done, begun) = allowed.GetValueOrDefault(key);
            if (found != done && found != begun)
            {
                faults.Add(FormattableString.Invariant($"{key} is {found}, neither {done} (the last write that ended){(begun is { } b ? $" nor {b} (the write under way)" : "")}"));
            }
        }
        // The progression's two and the shop's (the reward still to show is deleted as it is taken, which the store does not report).
        foreach (var key in allowed.Keys.Union(after.Values.Keys).Where(k => k is PlayerProgression.CoinCountKey or PlayerProgression.LevelIDKey || ShopKeys.IsShopKey(k)).Order(StringComparer.Ordinal))
        {
            Check(key, after.Values.GetValueOrDefault(key));
        }
        // A purchase stores the item before it takes the coins: coins go down by no more than what was bought.
        var bought = Catalogue.Items.Where(i => !i.Free && after.Values.GetValueOrDefault(ShopKeys.Owned(i)) == 1 && before.Values.GetValueOrDefault(ShopKeys.Owned(i)) != 1).ToList();
        var spent = bought.Sum(i => i.Price);
        if (after.Coins < before.Coins - spent)
        {
            faults.Add(FormattableString.Invariant($"coins went down from {before.Coins} to {after.Coins}{(spent > 0 ? $", more than the {spent} of what was bought" : "")}"));
        }
        // The claim stores the coins first: a level that moved on without them lost the award.
        var levelMoved = after.Level != before.Level;
        var coinsMoved = after.Coins != before.Coins;
        if (levelMoved && !coinsMoved && bought.Count == 0)
        {
            faults.Add(FormattableString.Invariant($"the level moved on to {after.Level} without the claim's coins ({after.Coins})"));
        }
        var outcome = faults.Count > 0 ? Fault : bought.Count > 0 ? Bought : levelMoved ? Both : coinsMoved ? CoinsOnly : NothingStored;
        foreach (var fault in faults)
        {
            report.Faults.Add(FormattableString.Invariant($"kill {round} at {delayMs:F2} ms ({moment}): {fault}"));
        }
        return new KillRound(round, delayMs, moment, outcome, before.Coins, after.Coins, before.Level, after.Level);
    }

    private sealed record Stored(int Coins, int Level, IReadOnlyDictionary<string, int> Values);

    // The progression's keys, and the game's own beside them: what the player was taught, the reward
    // still to show, and the shop's (what was bought and selected, each course's best stars).
    private static readonly HashSet<string> KnownKeys = [PlayerProgression.CoinCountKey, PlayerProgression.LevelIDKey, PlayerProgression.SoundKey, PlayerProgression.VibrationKey, RewardContent.PendingKey, .. TeachingKeys.All];

    /// <summary>The stored values as the next start of the game reads them; a fault when that start would not find the file whole.</summary>
    private static Stored? ReadStored(string folder, string when, KillReport report)
    {
        var log = new DebugLog();
        var store = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.FileName), log);
        var problems = log.Warnings.ToList();
        var unknown = store.Snapshot().Keys.Where(k => !KnownKeys.Contains(k) && !ShopKeys.IsShopKey(k)).ToList();
        if (unknown.Count > 0)
        {
            problems.Add("keys nobody wrote: " + string.Join(", ", unknown));
        }
        if (Directory.GetFiles(folder, FilePreferenceStore.FileName + ".bad-*").Length > 0)
        {
            problems.Add("a damaged preference file was moved aside");
        }
        problems.AddRange(TornAnalytics(folder));
        if (problems.Count > 0)
        {
            report.Faults.Add($"{when}: " + string.Join("; ", problems));
            return null;
        }
        return new Stored(store.GetInt(PlayerProgression.CoinCountKey), store.GetInt(PlayerProgression.LevelIDKey), store.Snapshot());
    }

    /// <summary>A line of the analytics file that is not one whole event: an append cut short.</summary>
    private static IEnumerable<string> TornAnalytics(string folder)
    {
        var path = Path.Combine(folder, FileAnalyticsSink.FileName);
        if (!File.Exists(path))
        {
            yield break;
        }
        var text = File.ReadAllText(path);
        if (text.Length > 0 && !text.EndsWith('\n'))
        {
            yield return "the analytics file ends in the middle of a line";
        }
        var number = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            number++;
            string? problem = null;
            try
            {
                using var json = JsonDocument.Parse(line);
                if (json.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "is not an object";
                }
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }
            if (problem is not null)
            {
                yield return FormattableString.Invariant($"analytics line {number} is not an event: {problem}");
            }
        }
    }
}
