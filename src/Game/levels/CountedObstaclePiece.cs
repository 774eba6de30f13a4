using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>A barrier that takes at most <see cref="CollisionCount"/> balls of the sphere and no spread ball; <see cref="Origin"/> is the middle of its near face on the ground.</summary>
public sealed record CountedObstaclePiece : LevelPiece
{
    public const string KindName = "counted";

    public override string Kind => KindName;

    public required Vector3 Origin { get; init; }

    public required float Width { get; init; }

    public required int CollisionCount { get; init; }
}
