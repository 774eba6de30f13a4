using System.Globalization;
using OrbLegion.Game.Shop;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.Game.Tests.Shop;

/// <summary>
/// The shop in the game scene of the shipped levels, driven as a player drives it: SHOP opens it,
/// a tile's press looks at an item (and selects it when owned), the buy button pays through the
/// coin manager or refuses, and what is owned and selected is stored and put on the balls at once.
/// </summary>
public class ShopTests
{
    private static ShippedGame WithCoins(int coins, params (string Key, int Value)[] stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PlayerProgression.CoinCountKey, coins);
        foreach (var (key, value) in stored)
        {
            prefs.SetInt(key, value);
        }
        return new ShippedGame(prefs);
    }

    private static ShopPanel Open(ShippedGame game)
    {
        game.Tap(game.Overlay.TapToStartPanel.shopButton!).Advance();
        var panel = game.Scene.Shop.Panel;
        Assert.True(panel.IsOpen);
        return panel;
    }

    private static void LookAt(ShippedGame game, ShopPanel panel, string id)
    {
        var item = Catalogue.Find(id)!;
        game.Tap(panel.TabButton(item.Kind)!).Advance();
        game.Tap(panel.TileOf(item)!.Button).Advance();
        Assert.Same(item, panel.Looking);
    }

    private static IReadOnlyList<Material> Palette(ShippedGame game) => game.Scene.Kit.BallPalette;

    [Fact]
    public void A_buy_pays_through_the_coin_manager_stores_the_item_owned_and_selected_and_dresses_every_ball_at_once()
    {
        var game = WithCoins(1000);
        var panel = Open(game);
        LookAt(game, panel, "candy");
        // Looking costs nothing and changes nothing on the course.
        Assert.Equal(1000, Coin.coinCount);
        Assert.Equal(MaterialFinish.Plain, Palette(game)[0].Finish);
        Assert.Equal("BUY 575", panel.BuyLabel!.Text);

        game.Tap(panel.buyButton!).Advance();
        Assert.Equal(BuyResult.Bought, panel.LastResult);
        Assert.Equal(425, Coin.coinCount);
        Assert.Equal(425, game.Host.Prefs.GetInt(PlayerProgression.CoinCountKey));
        Assert.Equal("425", game.Overlay.CoinPanel.text!.Text);
        Assert.Equal(1, game.Host.Prefs.GetInt("Shop.Owned.candy"));
        Assert.Equal(3, game.Host.Prefs.GetInt("Shop.Skin"));
        Assert.Equal("IN USE", panel.BuyLabel.Text);

        // The army's balls, the loose balls and the stage share the palette: all striped now.
        var candy = Catalogue.Find("candy")!.Skin!;
        Assert.All(Palette(game), m => Assert.Equal(MaterialFinish.Stripes, m.Finish));
        Assert.Equal(candy.Colors[0], Palette(game)[0].Color);
        var balls = game.Host.Scene.FindAll<global::Player>();
        Assert.True(balls.Count > game.Scene.Player.Army.LiveCount, "loose balls lie on the course too");
        Assert.All(balls, b => Assert.Contains(b.GetComponent<MeshRenderer>()!.SharedMaterial!, Palette(game)));
        Assert.All(balls, b => Assert.Equal(b.GetComponent<MeshRenderer>()!.SharedMaterial!.Color, b.Burst!.StartColor));
        Assert.Equal(MaterialFinish.Stripes, game.Scene.Shop.Preview.ballMaterial!.Finish);
    }

    [Fact]
    public void An_item_beyond_the_balance_is_refused_with_a_mark_and_costs_nothing()
    {
        var game = WithCoins(100);
        var panel = Open(game);
        LookAt(game, panel, "sunset");
        var before = game.Host.Prefs.Snapshot();
        game.Tap(panel.buyButton!).Advance();
        Assert.Equal(BuyResult.TooDear, panel.LastResult);
        Assert.Equal(before, game.Host.Prefs.Snapshot());
        Assert.Equal(100, Coin.coinCount);
        Assert.True(panel.Refusing);
        Assert.Equal("NEED 500 MORE", panel.BuyLabel!.Text);
        // No coin beside the words: they stand in the button's middle.
        Assert.Equal(0f, panel.BuyLabel.Rect.AnchoredPosition.X);
        Assert.Equal(Overlay.PanelLook.Pink, panel.TileOf(Catalogue.Find("sunset")!)!.Frame.Color);
        Assert.Same(Catalogue.Default(ShopKind.Water), game.Scene.Shop.Wardrobe.Selected(ShopKind.Water));

        // The mark goes after a moment; the offer stands.
        game.Seconds(ShopPanel.RefusalSeconds + 0.1);
        Assert.False(panel.Refusing);
        Assert.Equal("BUY 600", panel.BuyLabel.Text);
        Assert.True(panel.BuyLabel.Rect.AnchoredPosition.X > 0f, "the price stands right of its coin");
    }

    [Fact]
    public void A_press_on_an_owned_item_selects_it_for_nothing_and_what_is_selected_survives_the_next_load()
    {
        var game = WithCoins(50, ("Shop.Owned.neon", 1), ("Shop.Owned.comet-trail", 1), ("Shop.Skin", 6));
        Assert.All(Palette(game), m => Assert.Equal(MaterialFinish.Glow, m.Finish));
        var panel = Open(game);
        LookAt(game, panel, "classic");
        LookAt(game, panel, "comet-trail");
        Assert.Equal(50, Coin.coinCount);
        Assert.Equal(1, game.Host.Prefs.GetInt("Shop.Skin"));
        Assert.Equal(5, game.Host.Prefs.GetInt("Shop.Effect"));
        Assert.All(Palette(game), m => Assert.Equal(MaterialFinish.Plain, m.Finish));

        game.Scene.Managers.Game.ReloadScene();
        game.Advance(2);
        var wardrobe = game.Scene.Shop.Wardrobe;
        Assert.Equal("classic", wardrobe.Selected(ShopKind.Skin).Id);
        Assert.Equal("comet-trail", wardrobe.Selected(ShopKind.Effect).Id);
        Assert.True(wardrobe.Owns(Catalogue.Find("neon")!));
        Assert.False(wardrobe.Owns(Catalogue.Find("gold")!));
    }

    [Theory]
    [InlineData("Shop.Skin", 99, "Shop.Skin")]
    [InlineData("Shop.Skin", 9, "Shop.Skin")]
    [InlineData("Shop.Owned.candy", 7, "Shop.Owned.candy")]
    [InlineData("Shop.Owned.ghost", 1, "Shop.Owned.ghost")]
    [InlineData("Shop.Owned.classic", 1, "Shop.Owned.classic")]
    [InlineData("Stars.2", 9, "Stars.2")]
    [InlineData("Stars.0", 2, "Stars.0")]
    public void A_damaged_or_unknown_stored_value_means_the_default_with_one_warning_and_the_next_start_is_quiet(string key, int value, string named)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, value);
        var log = new DebugLog();
        var wardrobe = new Wardrobe(prefs, log);
        Assert.Contains(named, Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.False(prefs.HasKey(key));
        Assert.Equal("classic", wardrobe.Selected(ShopKind.Skin).Id);
        Assert.DoesNotContain(Catalogue.Items, i => !i.Free && wardrobe.Owns(i));

        var again = new DebugLog();
        _ = new Wardrobe(prefs, again);
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void A_good_store_reads_without_a_word()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Shop.Owned.molten", 1);
        prefs.SetInt("Shop.Water", 5);
        prefs.SetInt("Shop.Skin", 1);
        prefs.SetInt("Stars.12", 3);
        var log = new DebugLog();
        var wardrobe = new Wardrobe(prefs, log);
        Assert.Empty(log.Warnings);
        Assert.Equal("molten", wardrobe.Selected(ShopKind.Water).Id);
        Assert.Equal(3, wardrobe.BestStars(12));
    }

    [Fact]
    public void The_shop_works_from_the_keys_and_esc_or_b_shut_it_without_a_pause()
    {
        var game = WithCoins(625);
        game.Keys(Key.Down);
        Assert.Equal("ShopButton", game.Ui.Focused!.Name);
        game.Keys(Key.Enter).Advance();
        var panel = game.Scene.Shop.Panel;
        Assert.True(panel.IsOpen);
        Assert.False(game.Leader.IsRunning);
        // The focus starts on the selected skin; right twice is Candy Cane, down is the buy button's way.
        Assert.Same(panel.TileOf(Catalogue.Find("classic")!)!.Button, game.Ui.Focused);
        game.Keys(Key.Right, Key.Right, Key.Enter);
        Assert.Equal("candy", panel.Looking.Id);
        game.Keys(Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.Equal(BuyResult.Bought, panel.LastResult);
        Assert.Equal(50, Coin.coinCount);

        game.Keys(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(game.Pause.IsPaused);
        Assert.True(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        Assert.True(game.Overlay.TapToStartPanel.playButton!.GameObject.ActiveSelf);
        Assert.False(game.Overlay.TapToStartPanel.noAdsButton!.GameObject.ActiveSelf);
        Assert.Equal("ShopButton", game.Ui.Focused!.Name);

        game.Keys(Key.Enter).Advance();
        Assert.True(panel.IsOpen);
        game.Pad(PadButtons.B);
        Assert.False(panel.IsOpen);
        Assert.False(game.Pause.IsPaused);
        Assert.False(game.Leader.IsRunning);
    }

    [Fact]
    public void Presses_in_the_shop_are_the_shops_and_a_pause_never_lies_over_it()
    {
        var game = WithCoins(0);
        var panel = Open(game);
        // On the card between tiles, and on the stage: neither starts the run.
        game.Input.Tap(540f * game.Host.Services.Get<Screen>().Width / 1080f, 20f);
        game.Host.AdvanceInput();
        game.Advance(10);
        Assert.False(game.Leader.IsRunning);
        Assert.True(panel.IsOpen);

        game.Window.IsFocused = false;
        game.Advance();
        Assert.True(game.Pause.IsPaused);
        Assert.False(panel.IsOpen);
        Assert.False(game.Scene.Shop.Preview.Showing);
        game.Window.IsFocused = true;
        game.Tap(game.Pause.resumeButton!).Advance();
        Assert.False(game.Leader.IsRunning);
        Assert.True(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_close_button_gives_the_start_screen_back_and_play_starts_the_run()
    {
        var game = WithCoins(0);
        var panel = Open(game);
        Assert.False(game.Overlay.TapToStartPanel.playButton!.GameObject.ActiveSelf);
        Assert.True(game.Scene.Shop.Preview.Showing);
        game.Tap(panel.closeButton!).Advance();
        Assert.False(panel.IsOpen);
        Assert.False(game.Scene.Shop.Preview.Showing);
        game.Tap(game.Overlay.TapToStartPanel.playButton!).Advance(5);
        Assert.True(game.Leader.IsRunning);
    }

    [Fact]
    public void Looks_never_move_the_run()
    {
        static List<string> Run(params (string, int)[] stored)
        {
            var game = WithCoins(0, stored);
            var trail = new List<string>();
            var shown = 0;
            game.Input.PressAt(270f, 700f);
            game.Host.AdvanceInput();
            for (var i = 0; i < 600; i++)
            {
                game.Advance();
                shown = Math.Max(shown, game.Scene.Shop.Effects.particles!.Particles.Count);
                if (i % 30 == 0)
                {
                    var army = game.Scene.Player.Army;
                    trail.Add(string.Create(CultureInfo.InvariantCulture, $"{army.Transform.Position} {army.LiveCount} {army._spawnedUnits.Count}"));
                }
            }
            // An effect selected shows: its particles fly.
            Assert.Equal(stored.Any(s => s.Item1 == "Shop.Effect"), shown > 0);
            return trail;
        }
        var plain = Run();
        var dressed = Run(("Shop.Owned.lava", 1), ("Shop.Skin", 11), ("Shop.Owned.rainbow-trail", 1), ("Shop.Effect", 6), ("Shop.Owned.molten", 1), ("Shop.Water", 5));
        var popped = Run(("Shop.Owned.confetti-pop", 1), ("Shop.Effect", 3));
        Assert.Equal(plain, dressed);
        Assert.Equal(plain, popped);
    }
    [Theory]
    [InlineData("classic", false)]
    [InlineData("galaxy", false)]
    [InlineData("lava", true)]
    public void A_trail_in_the_balls_colours_takes_the_colour_each_ball_shows(string skin, bool glowing)
    {
        var look = Catalogue.Find(skin)!.Skin!;
        var game = WithCoins(0, ("Shop.Owned.comet-trail", 1), ("Shop.Effect", 5), ($"Shop.Owned.{skin}", 1), ("Shop.Skin", Catalogue.Find(skin)!.Code));
        game.Input.PressAt(270f, 700f);
        game.Host.AdvanceInput();
        game.Advance(120);
        var particles = game.Scene.Shop.Effects.particles!.Particles;
        Assert.NotEmpty(particles);
        // Dark rock that glows leaves embers of its glow; any other ball leaves its own colour.
        var shown = glowing ? [look.Accent] : look.Colors;
        Assert.All(particles, p => Assert.Contains(shown, c => c.R == p.Color.R && c.G == p.Color.G && c.B == p.Color.B));
    }
}
