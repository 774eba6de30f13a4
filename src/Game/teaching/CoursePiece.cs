using OrbLegion.Platform;

namespace OrbLegion.Game.Teaching;

/// <summary>The kinds of course piece a player is told about the first time one comes up.</summary>
public enum CoursePiece
{
    LooseBalls,
    Hole,
    Column,
    SoftColumn,
    Wall,
    Patrol,
    Spinner,
    Pit,
    Rails,
    Gate,
    BossWall,
}

/// <summary>
/// Names the piece a level object stands for, so the hints can find the pieces of the level being
/// played without knowing how each is built. Its place is the piece's place on the course.
/// </summary>
public sealed class CoursePieceMark : Component
{
    public CoursePiece Piece { get; init; }
}
