namespace OrbLegion.Game.Shop;

/// <summary>
/// One thing the shop sells: its id (as tools and the stored keys name it), its kind, its name and
/// one line about it, its price in coins (0 for what every player has from the start), the number
/// its selection is stored as, and its look.
/// </summary>
public sealed record ShopItem(string Id, ShopKind Kind, string Name, string Line, int Price, int Code)
{
    public SkinLook? Skin { get; init; }

    public EffectLook? Effect { get; init; }

    public WaterLook? Water { get; init; }

    /// <summary>Owned by every player from the start.</summary>
    public bool Free => Price == 0;

    /// <summary>The kind as the tools print it.</summary>
    public string KindName => Kind switch
    {
        ShopKind.Skin => "skin",
        ShopKind.Effect => "effect",
        _ => "water",
    };
}
