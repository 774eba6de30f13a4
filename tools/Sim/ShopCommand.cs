using System.Globalization;
using System.Numerics;
using OrbLegion.Game.Shop;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>shop [--data DIR]</c>: a JSON line for each item of the shop, with what the store holds of
/// it. <c>shop --buy ID [--data DIR]</c>: buys the item through the shop panel's own click path
/// (SHOP, the item's tab, its tile, the buy button), as a player's taps would, on a launch of the
/// game on the folder; a refusal (an item the shop does not sell, not enough coins) is one line
/// and exit 9.
/// </summary>
internal static class ShopCommand
{
    internal const string Usage = """
          shop [--buy ID] [--data DIR]
                            Print a line for each item of the shop, in the shop's order:
                            {"id":"candy","kind":"skin","price":600,"owned":false,"selected":false}
                            --buy ID     buy the item with that id instead, through the shop
                                         panel's own buttons (SHOP, its tab, its tile, BUY) on a
                                         launch of the game, and print its line; an item owned
                                         already is selected. Refused (no such item, not enough
                                         coins): one line, exit 9
                            --data DIR   the data folder the game keeps (default: a fresh one)
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? data = null;
        string? buy = null;
        var line = new CommandLine(SimApp.CommandUsage("shop", Usage), "shop")
            .Option("--data", value => data = value)
            .Option("--buy", value => buy = string.IsNullOrWhiteSpace(value) ? throw new CommandLineException("--buy needs an item's id.") : value);
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        ShopItem? item = null;
        if (buy is not null && Catalogue.Find(buy) is not { } found)
        {
            error.WriteLine($"The shop sells no item '{buy}'; its items: {string.Join(", ", Catalogue.Items.Select(i => i.Id))}.");
            return SimApp.Refused;
        }
        else if (buy is not null)
        {
            item = Catalogue.Find(buy);
        }
        if (SimApp.LoadLevels(error) is not { } levels)
        {
            return SimApp.InvalidLevels;
        }
        DataFolderLock? held = null;
        if (data is not null && SimApp.HoldFolder(data, error, out held) is { } inUse)
        {
            return inUse;
        }
        using var taken = held;
        var folder = data ?? Directory.CreateTempSubdirectory("orb-legion-shop-").FullName;
        try
        {
            using var session = new GameSession(levels.Levels, folder, seed: 1);
            var shop = session.Game.Shop;
            if (item is not null && Buy(session, item) is { } refusal)
            {
                error.WriteLine(refusal);
                return SimApp.Refused;
            }
            foreach (var each in item is null ? Catalogue.Items : [item])
            {
                output.WriteLine(Json(each, shop.Wardrobe));
            }
            session.Close();
            return SimApp.Ok;
        }
        finally
        {
            if (data is null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary><c>{"id":"candy","kind":"skin","price":600,"owned":false,"selected":false}</c></summary>
    internal static string Json(ShopItem item, Wardrobe wardrobe) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"id\":\"{item.Id}\",\"kind\":\"{item.KindName}\",\"price\":{item.Price},\"owned\":{(wardrobe.Owns(item) ? "true" : "false")},\"selected\":{(wardrobe.IsSelected(item) ? "true" : "false")}}}");

    /// <summary>Taps SHOP, the item's tab, its tile and the buy button; null when it is owned and selected after, else why not.</summary>
    private static string? Buy(GameSession session, ShopItem item)
    {
        var panel = session.Game.Shop.Panel;
        if (!Tap(session, session.Game.Overlay.TapToStartPanel.shopButton) || !panel.IsOpen)
        {
            return "The shop did not open from the start screen's SHOP button.";
        }
        if (!Tap(session, panel.TabButton(item.Kind)) || panel.TileOf(item) is not { } tile || !Tap(session, tile.Button))
        {
            return $"The shop shows no tile for '{item.Id}'.";
        }
        if (!Tap(session, panel.buyButton))
        {
            return "The shop's buy button cannot be pressed.";
        }
        return panel.LastResult switch
        {
            BuyResult.TooDear => string.Create(CultureInfo.InvariantCulture,
                $"Refused: {item.Name} ({item.Id}) costs {item.Price} coins, {session.Store.GetInt(Vesk.Base.PlayerProgression.CoinCountKey)} held; nothing was paid."),
            null => "The buy button did nothing.",
            _ => null,
        };
    }

    /// <summary>A press and a lift over the button's middle, and a few frames after, as a finger taps; false when nothing lies there to tap.</summary>
    private static bool Tap(GameSession session, Button? button)
    {
        if (session.PointOf(button) is not Vector2 at)
        {
            return false;
        }
        session.Input.Tap(at.X, at.Y);
        session.Host.AdvanceInput();
        session.Host.Advance(2);
        return true;
    }
}
