using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>One place of the shop's grid as built: its button, its frame (the marks), its picture, name and price.</summary>
public sealed class ShopTile
{
    public required Button Button { get; init; }
    public required Image Frame { get; init; }
    public required Image Face { get; init; }
    public required Image Swatch { get; init; }
    public required UiText Name { get; init; }
    public required UiText Price { get; init; }
    public required Image Coin { get; init; }

    /// <summary>The item it shows now; null for a place the tab leaves empty.</summary>
    public ShopItem? Item { get; set; }
}
