using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>
/// A bar of <see cref="ArmLength"/> turning about a post at <see cref="Origin"/> (its centre on the
/// ground) by <see cref="EulerAngles"/> × <see cref="Speed"/> degrees a second; with
/// <see cref="CarriesObstacle"/> the bar takes every ball it sweeps.
/// </summary>
public sealed record SpinnerPiece : LevelPiece
{
    public const string KindName = "spinner";

    public override string Kind => KindName;

    public required Vector3 Origin { get; init; }

    public required float ArmLength { get; init; }

    public required Vector3 EulerAngles { get; init; }

    public required float Speed { get; init; }

    public required bool CarriesObstacle { get; init; }
}
