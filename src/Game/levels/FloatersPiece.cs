using System.Collections.Immutable;
using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>Balls or props floating in the water, laid out like loose balls; <see cref="Positions"/> are on the surface (height 0).</summary>
public sealed record FloatersPiece : LevelPiece
{
    public const string KindName = "floaters";

    public override string Kind => KindName;

    public required Vector3 Origin { get; init; }

    public required int Count { get; init; }

    public required BallLayout Layout { get; init; }

    public required float Spacing { get; init; }

    public required FloaterItem Item { get; init; }

    public required ImmutableArray<Vector3> Positions { get; init; }
}
