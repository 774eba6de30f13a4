using System.Collections.Immutable;
using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>
/// Gates across the course at one z: one gate, or two side by side of which the army takes one.
/// The army goes through the gate its centre crosses the line in; then every gate of the piece is
/// spent. <see cref="Origin"/> is the middle of the whole row on the ground.
/// </summary>
public abstract record GatesPiece : LevelPiece
{
    public required Vector3 Origin { get; init; }

    /// <summary>How wide the whole row is across.</summary>
    public required float Width { get; init; }

    /// <summary>The gates from left to right, each with its middle and width across.</summary>
    public abstract ImmutableArray<GateLane> Lanes { get; }

    public float MinX => Origin.X - (Width / 2f);

    public float MaxX => Origin.X + (Width / 2f);
}

/// <summary>One gate of a row: its middle across, its width and its number.</summary>
public readonly record struct GateLane(float X, float Width, GateValue Value)
{
    public float MinX => X - (Width / 2f);

    public float MaxX => X + (Width / 2f);
}

/// <summary>One gate: <c>"+10"</c>, <c>"x2"</c> or <c>"-5"</c>.</summary>
public sealed record GatePiece : GatesPiece
{
    public const string KindName = "gate";

    public override string Kind => KindName;

    public required GateValue Value { get; init; }

    public override ImmutableArray<GateLane> Lanes => [new GateLane(Origin.X, Width, Value)];
}

/// <summary>Two gates side by side, each half the row, for a choice: the army takes one and both are spent.</summary>
public sealed record GatePairPiece : GatesPiece
{
    public const string KindName = "gatePair";

    public override string Kind => KindName;

    public required GateValue Left { get; init; }

    public required GateValue Right { get; init; }

    public override ImmutableArray<GateLane> Lanes =>
    [
        new GateLane(Origin.X - (Width / 4f), Width / 2f, Left),
        new GateLane(Origin.X + (Width / 4f), Width / 2f, Right),
    ];
}

/// <summary>
/// A finale's wall across the whole course that no shape slips through: it takes <see cref="Count"/>
/// balls of the army that reaches it, and ends the run of an army that has no more. It is a minus
/// gate as wide as the course, with a fortress's look.
/// </summary>
public sealed record BossWallPiece : GatesPiece
{
    public const string KindName = "bossWall";

    public const int MaxCount = PieceListChecks.MaxArmy;

    public override string Kind => KindName;

    public required int Count { get; init; }

    public override ImmutableArray<GateLane> Lanes => [new GateLane(Origin.X, Width, new GateValue(GateOp.Subtract, Count))];
}
