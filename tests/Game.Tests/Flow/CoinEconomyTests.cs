using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;
using Vesk.coinSystem.Data;
using Vesk.coinSystem.Manager;

namespace OrbLegion.Game.Tests.Flow;

public class CoinEconomyTests
{
    private static MemoryPreferenceStore Balance(int coins)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CoinCount", coins);
        return prefs;
    }

    /// <summary>The coin manager with its store and nothing else: no coin panel in the scene.</summary>
    private static (HeadlessHost Host, CoinManager Coins) Bare(IPreferenceStore prefs)
    {
        CoinManager coins = null!;
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("PlayerProgression").AddComponent<PlayerProgression>();
            var go = s.CreateObject("CoinManager");
            go.AddComponent<CoinData>();
            coins = go.AddComponent<CoinManager>();
        }, prefs: prefs);
        host.Advance();
        return (host, coins);
    }

    [Fact]
    public void AddCoin_logs_the_new_balance_three_times_and_stores_it_at_once()
    {
        var flow = FlowScene.Start(prefs: Balance(120));
        flow.Log.Clear();
        flow.Managers.Coins.AddCoin(30);
        Assert.Equal(["150", "150", "150"], flow.Log.Lines.Select(l => l.Text));
        Assert.Equal(150, flow.Prefs.GetInt("CoinCount"));
        Assert.Equal(150, Coin.coinCount);
        Assert.Equal(150, CoinManager.GetCoin());
    }

    [Fact]
    public void AddCoin_of_nothing_stores_the_same_balance_and_still_starts_the_count_up()
    {
        var flow = FlowScene.Start(prefs: Balance(80));
        flow.Managers.Coins.AddCoin(0);
        Assert.Equal(80, flow.Prefs.GetInt("CoinCount"));
        flow.AdvanceSeconds(1.05);
        Assert.True(flow.Overlay.CoinClaimAnimation.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_coin_panel_the_coins_are_still_stored()
    {
        var prefs = Balance(10);
        var (host, coins) = Bare(prefs);
        coins.AddCoin(25);
        host.Advance(200);
        Assert.Equal(35, prefs.GetInt("CoinCount"));
        Assert.Equal(35, Coin.coinCount);
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void RemoveCoin_goes_below_zero_and_RewardMultiply_adds_the_product()
    {
        var prefs = Balance(20);
        var (_, coins) = Bare(prefs);
        coins.RemoveCoin(50);
        Assert.Equal(-30, prefs.GetInt("CoinCount"));
        coins.RewardMultiply(15, 4);
        Assert.Equal(30, prefs.GetInt("CoinCount"));
        Assert.Equal(30, Coin.coinCount);
    }

    [Theory]
    [InlineData(int.MaxValue - 10, "add", 25, int.MaxValue)]
    [InlineData(1, "multiply", int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue + 10, "remove", 50, int.MinValue)]
    [InlineData(10, "remove", int.MinValue, int.MaxValue)]
    public void At_either_end_of_the_range_the_balance_stays_there_instead_of_wrapping(int balance, string change, int value, int stored)
    {
        var prefs = Balance(balance);
        var (host, coins) = Bare(prefs);
        switch (change)
        {
            case "add":
                coins.AddCoin(value);
                Assert.Equal([stored.ToString(System.Globalization.CultureInfo.InvariantCulture)], host.Log.Lines.Select(l => l.Text).Distinct());
                break;
            case "multiply":
                coins.RewardMultiply(value, 5);
                break;
            default:
                coins.RemoveCoin(value);
                break;
        }
        Assert.Equal(stored, prefs.GetInt("CoinCount"));
        Assert.Equal(stored, Coin.coinCount);
    }

    [Fact]
    public void The_balance_is_read_again_from_the_store_at_every_load()
    {
        var prefs = new MemoryPreferenceStore();
        var flow = FlowScene.Start(prefs: prefs);
        Assert.Equal(0, Coin.coinCount);
        // Changed behind the game's back: the next load reads it, not what the static held.
        prefs.SetInt("CoinCount", 512);
        flow.Managers.Game.ReloadScene();
        flow.Advance(2);
        Assert.Equal(512, Coin.coinCount);
        Assert.Equal("512", flow.Overlay.CoinPanel.text!.Text);
    }
}
