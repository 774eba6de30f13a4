namespace OrbLegion.Game.Shop;

/// <summary>
/// Stars for a won run, from the balls it brought home against the course's par, the balls the
/// bot brings home when it plays the course: three from 85 % of par, two from 55 %, one for any
/// win. A course the table does not know has a par of 80 % of its balls (those it starts with and
/// those lying on it), about what the bot brings home of the shipped ones.
/// </summary>
public static class StarRating
{
    public const double ThreeStars = 0.85;
    public const double TwoStars = 0.55;

    /// <summary>The share of a course's balls the bot brings home, for a course not in the table.</summary>
    public const double ParShare = 0.8;

    /// <summary>The bot's balls home for each shipped course, by its name (its recorded runs, tests/Sim.Tests/replays).</summary>
    public static IReadOnlyDictionary<string, int> Pars { get; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["First Roll"] = 59,
        ["Over the Holes"] = 48,
        ["Open Up"] = 80,
        ["Red Forest"] = 64,
        ["Sweepers"] = 89,
        ["Spin Cycle"] = 100,
        ["Rail Rush"] = 124,
        ["Two Roads"] = 127,
        ["Snowball"] = 379,
        ["Gauntlet"] = 348,
        ["Rail Canyon"] = 436,
        ["Grand Finale"] = 398,
        ["Gate Canyon"] = 256,
        ["Sand Fork"] = 244,
        ["Dust Devils"] = 119,
        ["Gate Rails"] = 241,
        ["Toll Road"] = 43,
        ["The Narrows"] = 139,
        ["Twin Canyons"] = 243,
        ["Dune Sweepers"] = 298,
        ["Mesa Leaps"] = 258,
        ["Sidewinder"] = 366,
        ["Whirlwind Mesa"] = 87,
        ["Canyon Fortress"] = 130,
        ["First Frost"] = 199,
        ["Icicle Lanes"] = 236,
        ["Sled Run"] = 352,
        ["Snowploughs"] = 305,
        ["Frozen Fork"] = 258,
        ["Thin Ice"] = 202,
        ["Avalanche"] = 405,
        ["Ice Floes"] = 472,
        ["Ice Bridge"] = 198,
        ["Glacier Run"] = 473,
        ["Blizzard"] = 213,
        ["The Ice Keep"] = 260,
    };

    /// <summary>The par of the course named <paramref name="name"/> that holds <paramref name="balls"/> balls in all.</summary>
    public static int Par(string name, int balls) =>
        Pars.TryGetValue(name, out var par) ? par : Math.Max(1, (int)Math.Round(balls * ParShare, MidpointRounding.AwayFromZero));

    /// <summary>1 to 3 stars for a win that brought <paramref name="home"/> balls to the water on a course of <paramref name="par"/>.</summary>
    public static int Stars(int home, int par)
    {
        var share = par <= 0 ? 1.0 : (double)home / par;
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }
}
