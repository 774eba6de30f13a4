namespace OrbLegion.Game.Levels;

/// <summary>
/// A ramp up from the ground in the run-out: its slope rises <see cref="Height"/> over its
/// <see cref="AreaPiece.Length"/> and ends in the air, so the held army, rolling at the run-out's
/// speed, leaves it in a leap and lands in the water beyond. It lies within the level end.
/// </summary>
public sealed record RampPiece : AreaPiece
{
    public const string KindName = "ramp";

    public const float DefaultHeight = 3f;

    public const float MaxHeight = 12f;

    public override string Kind => KindName;

    public required float Height { get; init; }

    /// <summary>The height of the slope's top end, above the ground it starts on.</summary>
    public float TopY => Origin.Y + Height;
}
