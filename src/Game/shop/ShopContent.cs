using System.Globalization;
using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The shop as built onto the overlay, over the cards and under the coin counter: a clear cover
/// that owns every press while it shows, a header with the title where the level badge is, the
/// item's name and line under the stage, and a card with the kinds' tabs, a grid of twelve tiles
/// and the buy button; a round close button on the card's corner. The stage itself is in the
/// world (<see cref="ShopPreview"/>).
/// </summary>
public static class ShopContent
{
    public const string Name = "ShopPanel";

    public const int Columns = 4;
    public const int Rows = 3;

    public static readonly Vector2 TileSize = new(228f, 240f);
    public const float TileStepX = 242f;
    public const float TileStepY = 256f;
    public const float FirstRowY = -288f;
    public const float PriceShift = 58f;

    public static readonly Color TabOff = Color.FromBytes(226, 231, 250);
    public static readonly Color InUse = Color.FromBytes(168, 176, 204);
    public static readonly Color TooDear = Color.FromBytes(150, 190, 150);
    public static readonly Color Short = Color.FromBytes(220, 60, 90);
    public static readonly Color Header = Color.FromBytes(40, 34, 96);

    public static ShopPanel Build(GameOverlay overlay, Wardrobe wardrobe, ShopPreview preview, PanelSprites? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var art = sprites ?? PanelSprites.Shared;
        var layer = overlay.PanelLayer?.Transform ?? overlay.Canvas.Transform;
        var panel = UiBuilder.CreateStretched(layer, Name);
        // The panel's own press: a press on anything of it that is not a button is the shop's, never the run's.
        panel.GameObject.AddComponent(new Button { Focusable = false });

        var header = UiBuilder.CreateRect(panel.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(1080f, 230f), new Vector2(0f, -115f));
        Quiet(UiBuilder.AddImage(header, Header));
        var heading = UiBuilder.CreateRect(header.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(420f, 130f), new Vector2(250f, -6f));
        UiBuilder.AddText(heading, "SHOP", 96f, PanelLook.Gold, TextAlign.Left, 7f, PanelLook.Ink);

        var nameRect = UiBuilder.CreateRect(panel.Transform, "ItemName", new Vector2(0.5f, 1f), new Vector2(1000f, 100f), new Vector2(0f, -606f));
        var title = UiBuilder.AddText(nameRect, "", 76f, Color.White, outlineWidth: 6f, outlineColor: PanelLook.Ink);
        var lineRect = UiBuilder.CreateRect(panel.Transform, "ItemLine", new Vector2(0.5f, 1f), new Vector2(1000f, 64f), new Vector2(0f, -676f));
        var line = UiBuilder.AddText(lineRect, "", 44f, Color.White, outlineWidth: 4f, outlineColor: PanelLook.Ink);

        var card = UiBuilder.CreateRect(panel.Transform, "Card", new Vector2(0.5f, 0f), new Vector2(1020f, 1150f), new Vector2(0f, 40f + 575f));
        OverlayContent.Card(card, 56f);
        Quiet(card.GameObject.GetComponent<Image>());

        var tabs = new List<Button>();
        string[] names = ["BALLS", "EFFECTS", "WATER"];
        for (var i = 0; i < names.Length; i++)
        {
            var tab = UiBuilder.CreateRect(card.Transform, names[i] + "Tab", new Vector2(0.5f, 1f), new Vector2(300f, 110f), new Vector2((i - 1) * 318f, -84f));
            UiBuilder.AddImage(tab, TabOff, cornerRadius: 55f);
            UiBuilder.AddText(UiBuilder.CreateStretched(tab.Transform, "Label", 8f), names[i], 50f, PanelLook.Ink);
            tabs.Add(tab.GameObject.AddComponent<Button>());
        }

        var tiles = new List<ShopTile>();
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var at = new Vector2((column - ((Columns - 1) / 2f)) * TileStepX, FirstRowY - (row * TileStepY));
                tiles.Add(Tile(card.Transform, art, "Tile" + ((row * Columns) + column).ToString(CultureInfo.InvariantCulture), at));
            }
        }

        var buy = OverlayContent.CandyButton(card.Transform, "BuyButton", new Vector2(0.5f, 1f), new Vector2(720f, 150f), new Vector2(0f, -1040f), PanelLook.Green, "BUY", art.WideButton, art.Coin, iconTinted: false);
        var close = OverlayContent.CandyButton(card.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-48f, 24f), PanelLook.Pink, "", art.RoundButton, art.Cross);

        var scope = panel.GameObject.AddComponent(new FocusScope());
        return panel.GameObject.AddComponent(new ShopPanel
        {
            tapPanel = overlay.TapToStartPanel,
            wardrobe = wardrobe,
            coinPanel = overlay.CoinPanel,
            preview = preview,
            panel = panel.GameObject,
            scope = scope,
            tabButtons = tabs,
            tiles = tiles,
            buyButton = buy,
            closeButton = close,
            title = title,
            line = line,
        });
    }

    private static ShopTile Tile(Transform card, PanelSprites art, string name, Vector2 at)
    {
        var root = UiBuilder.CreateRect(card, name, new Vector2(0.5f, 1f), TileSize, at);
        var frame = Quiet(UiBuilder.AddImage(UiBuilder.CreateStretched(root.Transform, "Frame", -7f), Color.White with { A = 0f }, cornerRadius: 36f));
        var face = UiBuilder.AddImage(UiBuilder.CreateStretched(root.Transform, "Face"), Color.FromBytes(240, 243, 255), cornerRadius: 30f);
        face.RaycastTarget = false;
        var swatchRect = UiBuilder.CreateRect(root.Transform, "Swatch", new Vector2(0.5f, 1f), new Vector2(140f, 140f), new Vector2(0f, -80f));
        var swatch = Quiet(UiBuilder.AddImage(swatchRect, Color.White));
        var nameRect = UiBuilder.CreateRect(root.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(220f, 46f), new Vector2(0f, 66f));
        var label = UiBuilder.AddText(nameRect, "", 32f, PanelLook.Ink);
        var coinRect = UiBuilder.CreateRect(root.Transform, "Coin", new Vector2(0.5f, 0f), new Vector2(42f, 42f), new Vector2(-44f, 27f));
        var coin = Quiet(UiBuilder.AddImage(coinRect, Color.White, art.Coin));
        var priceRect = UiBuilder.CreateRect(root.Transform, "Price", new Vector2(0.5f, 0f), new Vector2(150f, 46f), new Vector2(PriceShift, 27f));
        var price = UiBuilder.AddText(priceRect, "", 36f, PanelLook.Ink, TextAlign.Left);
        var button = root.GameObject.AddComponent(new Button { TargetGraphic = face });
        return new ShopTile { Button = button, Frame = frame, Face = face, Swatch = swatch, Name = label, Price = price, Coin = coin };
    }

    private static Image Quiet(Image? image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.RaycastTarget = false;
        return image;
    }
}
