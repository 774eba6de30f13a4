using OrbLegion.ClaimLoop;
using Xunit.Abstractions;

namespace OrbLegion.Game.Tests.Flow;

/// <summary>
/// The game killed in a process of its own at random moments of a claim and of the next level:
/// what the next start reads is always whole, each value is the one before or after, and coins
/// once stored stay but for what the shop took for an item stored as bought. The full count is a command:
/// <c>dotnet run --project tests/ClaimLoop -c Release -- kills 200</c>.
/// </summary>
public class KillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_game_killed_in_a_claim_or_a_next_level_leaves_readable_preferences_and_never_loses_a_coin()
    {
        const int kills = 30;
        var report = KillRounds.Run(kills, seed: 11);
        output.WriteLine(report.Summary());

        Assert.True(report.Faults.Count == 0, report.Summary());
        Assert.Equal(kills, report.Rounds.Count);
        // Kills on both sides of the claim's writes, or the test proved nothing.
        Assert.Contains(report.Rounds, r => r.Outcome is KillRounds.NothingStored or KillRounds.CoinsOnly);
        Assert.Contains(report.Rounds, r => r.Outcome == KillRounds.Both);
        // And on a purchase: the child buys as soon as its claims pay for an item.
        Assert.Contains(report.Rounds, r => r.Outcome == KillRounds.Bought || r.Moment == KillRounds.InPurchase);
    }
}
