namespace OrbLegion.Game.Shop;

/// <summary>What a shop item changes: the balls, what they leave behind, or the pool at the end.</summary>
public enum ShopKind
{
    Skin,
    Effect,
    Water,
}
