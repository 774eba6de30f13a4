using System.Collections.Immutable;
using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>A group of loose balls (layer 6) that join the army when it reaches them; <see cref="Positions"/> are on the ground's top.</summary>
public sealed record LooseBallsPiece : LevelPiece
{
    public const string KindName = "balls";

    public override string Kind => KindName;

    public required Vector3 Origin { get; init; }

    public required int Count { get; init; }

    public required BallLayout Layout { get; init; }

    public required float Spacing { get; init; }

    /// <summary>Where each ball lies, <see cref="Count"/> of them, at the height of the ground under it.</summary>
    public required ImmutableArray<Vector3> Positions { get; init; }
}
