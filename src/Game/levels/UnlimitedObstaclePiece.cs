using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>
/// A column that takes every ball that touches it, or with <see cref="AgentEnabled"/> only the
/// balls of the sphere; <see cref="Origin"/> is its centre on the ground.
/// </summary>
public sealed record UnlimitedObstaclePiece : LevelPiece
{
    public const string KindName = "obstacle";

    public override string Kind => KindName;

    public required Vector3 Origin { get; init; }

    public required float Width { get; init; }

    public required bool AgentEnabled { get; init; }
}
