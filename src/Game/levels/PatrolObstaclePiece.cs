using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>A column that moves from <see cref="From"/> to <see cref="To"/> and back, one leg every <see cref="PatrollingTime"/> seconds; both points on the ground.</summary>
public sealed record PatrolObstaclePiece : LevelPiece
{
    public const string KindName = "patrol";

    public override string Kind => KindName;

    public required Vector3 From { get; init; }

    public required Vector3 To { get; init; }

    public required float PatrollingTime { get; init; }

    public required float Width { get; init; }
}
