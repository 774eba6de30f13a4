namespace OrbLegion.Game.Tests.Levels;

/// <summary>Level texts the tests start from.</summary>
internal static class LevelSamples
{
    /// <summary>A small good level; pieces 0 ground, 1 balls, 2 spinner, 3 patrol, 4 level end, 5 water, 6 floaters.</summary>
    public const string Good = """
        // A small good level: every bad case breaks one thing of it.
        {
          "name": "Test Run",
          "length": 60,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 40 },
            { "kind": "balls", "x": 0, "z": 10, "count": 4, "layout": "row" },
            { "kind": "spinner", "z": 20, "armLength": 4, "eulerAngles": [0, 90, 0] },
            { "kind": "patrol", "from": [-2, 25], "to": [2, 25], "patrollingTime": 1.5 },
            { "kind": "levelEnd", "z": 30, "length": 10 },
            { "kind": "water", "z": 40, "length": 20 },
            { "kind": "floaters", "z": 50, "count": 3, "layout": "row", "spacing": 2 },
          ],
        }
        """;

    /// <summary><see cref="Good"/> with the first <paramref name="old"/> replaced; fails loudly when the text is not there, so a case cannot pass by missing.</summary>
    public static string GoodWith(string old, string replacement)
    {
        var at = Good.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the sample level has no '{old}'");
        return string.Concat(Good.AsSpan(0, at), replacement, Good.AsSpan(at + old.Length));
    }
}
