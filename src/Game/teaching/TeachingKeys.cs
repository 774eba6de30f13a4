namespace OrbLegion.Game.Teaching;

/// <summary>
/// The game's own stored keys for what the player has been taught: 1 once taught, absent before.
/// They sit beside the level, coin and switch keys of the game's classes and never touch them.
/// </summary>
public static class TeachingKeys
{
    public const string Prefix = "Taught.";

    public const string Hold = Prefix + "Hold";
    public const string Drag = Prefix + "Drag";
    public const string LetGo = Prefix + "LetGo";

    /// <summary>The key that says the hint for <paramref name="piece"/> has been shown.</summary>
    public static string For(CoursePiece piece) => piece switch
    {
        CoursePiece.LooseBalls => Prefix + "LooseBalls",
        CoursePiece.Hole => Prefix + "Hole",
        CoursePiece.Column => Prefix + "Column",
        CoursePiece.SoftColumn => Prefix + "SoftColumn",
        CoursePiece.Wall => Prefix + "Wall",
        CoursePiece.Patrol => Prefix + "Patrol",
        CoursePiece.Spinner => Prefix + "Spinner",
        CoursePiece.Pit => Prefix + "Pit",
        CoursePiece.Rails => Prefix + "Rails",
        CoursePiece.Gate => Prefix + "Gate",
        CoursePiece.BossWall => Prefix + "BossWall",
        _ => throw new ArgumentOutOfRangeException(nameof(piece), piece, null),
    };

    /// <summary>Every key of the teaching, the hand's three and one per piece.</summary>
    public static IReadOnlyList<string> All { get; } = [Hold, Drag, LetGo, .. Enum.GetValues<CoursePiece>().Select(For)];
}
