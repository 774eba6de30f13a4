using System.Text.Json;
using OrbLegion.Game.Shop;
using OrbLegion.Platform;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary><c>shop</c>: a line an item with what the folder's store holds of it; <c>shop --buy</c> through the panel's own buttons, or one line and exit 9.</summary>
public sealed class ShopCommandTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("orb-legion-shop-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private void Coins(int coins) =>
        File.WriteAllText(Path.Combine(_data, FilePreferenceStore.FileName), $"{{\"CoinCount\": {coins}}}");

    private static (string Id, string Kind, int Price, bool Owned, bool Selected) Item(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.Equal(["id", "kind", "price", "owned", "selected"], root.EnumerateObject().Select(p => p.Name));
        return (root.GetProperty("id").GetString()!, root.GetProperty("kind").GetString()!, root.GetProperty("price").GetInt32(),
            root.GetProperty("owned").GetBoolean(), root.GetProperty("selected").GetBoolean());
    }

    [Fact]
    public void A_fresh_player_owns_and_has_selected_the_first_of_each_kind_only()
    {
        var (code, output, error) = Run("shop");
        Assert.Equal((SimApp.Ok, ""), (code, error));
        var items = Lines(output).Select(Item).ToList();
        Assert.Equal(Catalogue.Items.Select(i => i.Id), items.Select(i => i.Id));
        Assert.Equal(["skin", "effect", "water"], items.Select(i => i.Kind).Distinct());
        Assert.Equal(["classic", "none", "lagoon"], items.Where(i => i.Owned).Select(i => i.Id));
        Assert.Equal(items.Where(i => i.Owned), items.Where(i => i.Selected));
        Assert.All(items, i => Assert.Equal(i.Owned, i.Price == 0));
    }

    [Fact]
    public void A_buy_through_the_panel_pays_stores_and_selects_and_the_list_says_so()
    {
        Coins(1000);
        var (code, output, error) = Run("shop", "--buy", "sunset", "--data", _data);
        Assert.Equal((SimApp.Ok, ""), (code, error));
        Assert.Equal(("sunset", "water", 600, true, true), Item(Assert.Single(Lines(output))));
        var store = new FilePreferenceStore(Path.Combine(_data, FilePreferenceStore.FileName), new DebugLog());
        Assert.Equal(400, store.GetInt("CoinCount"));

        var listed = Lines(Run("shop", "--data", _data).Output).Select(Item).ToList();
        Assert.Contains(("sunset", "water", 600, true, true), listed);
        Assert.Contains(("lagoon", "water", 0, true, false), listed);
    }

    [Theory]
    [InlineData("lava", 100)]
    [InlineData("no-such-thing", 5000)]
    public void A_refusal_is_one_line_and_exit_9_and_costs_nothing(string id, int coins)
    {
        Coins(coins);
        var (code, output, error) = Run("shop", "--buy", id, "--data", _data);
        Assert.Equal(SimApp.Refused, code);
        Assert.Equal("", output);
        Assert.Contains(id, Assert.Single(Lines(error)), StringComparison.Ordinal);
        var store = new FilePreferenceStore(Path.Combine(_data, FilePreferenceStore.FileName), new DebugLog());
        Assert.Equal(coins, store.GetInt("CoinCount"));
        Assert.DoesNotContain(store.Snapshot().Keys, k => k.StartsWith("Shop.", StringComparison.Ordinal));
    }
}
