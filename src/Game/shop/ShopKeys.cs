using System.Globalization;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The game's own stored keys for the shop and the stars, beside the level, coin and switch keys
/// of the game's classes: an item bought is 1 under its id, a kind's selection is its item's code
/// (absent: the free first item), and a course's best run is its stars, 1 to 3.
/// </summary>
public static class ShopKeys
{
    public const string Prefix = "Shop.";
    public const string OwnedPrefix = Prefix + "Owned.";
    public const string StarsPrefix = "Stars.";

    /// <summary>1 once <paramref name="item"/> is bought.</summary>
    public static string Owned(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return OwnedPrefix + item.Id;
    }

    /// <summary>The code of the item of <paramref name="kind"/> selected.</summary>
    public static string Selected(ShopKind kind) => kind switch
    {
        ShopKind.Skin => Prefix + "Skin",
        ShopKind.Effect => Prefix + "Effect",
        _ => Prefix + "Water",
    };

    /// <summary>The best stars won on the course numbered <paramref name="course"/> (from 1, in the levels' order).</summary>
    public static string Stars(int course) => StarsPrefix + course.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="key"/> is one of these, for a tool that checks a store holds only keys somebody writes.</summary>
    public static bool IsShopKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith(OwnedPrefix, StringComparison.Ordinal))
        {
            return Catalogue.Find(key[OwnedPrefix.Length..]) is { Free: false };
        }
        if (key.StartsWith(StarsPrefix, StringComparison.Ordinal))
        {
            return int.TryParse(key.AsSpan(StarsPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1;
        }
        return Enum.GetValues<ShopKind>().Any(k => Selected(k) == key);
    }
}
