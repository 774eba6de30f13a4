namespace OrbLegion.Game.Shop;

/// <summary>
/// What a won level pays before the win card's multiplier: its worth, which grows with the level
/// played (the first pays 25, each after it 5 more), and more for a better run (nothing more for
/// one star, 30 % more for two, 60 % for three).
/// </summary>
public static class LevelReward
{
    public const int FirstWorth = 25;
    public const int WorthStep = 5;

    /// <summary>The worth stops growing here: a level far on pays as much as this one.</summary>
    public const int TopLevel = 200;

    /// <summary>The worth of the level the level panel shows as <paramref name="shownLevel"/> (from 1).</summary>
    public static int Worth(int shownLevel) => FirstWorth + (WorthStep * (Math.Clamp(shownLevel, 1, TopLevel) - 1));

    /// <summary>A win's coins before the multiplier: the worth, and 30 % of it for each star past the first.</summary>
    public static int Coins(int worth, int stars) => worth + (int)Math.Round(worth * 0.3 * (Math.Clamp(stars, 1, 3) - 1), MidpointRounding.AwayFromZero);
}
