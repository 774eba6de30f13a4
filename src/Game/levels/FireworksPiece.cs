using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>
/// Fireworks for the end of a finale: launchers on both sides of a stretch <see cref="Width"/>
/// across, centred on <see cref="Origin"/>, that fire rockets in the balls' colours once the run
/// is won. Looks only: they touch nothing.
/// </summary>
public sealed record FireworksPiece : LevelPiece
{
    public const string KindName = "fireworks";

    public const int MaxRockets = 40;

    public override string Kind => KindName;

    /// <summary>The middle of the stretch; its height is the water line's (0).</summary>
    public required Vector3 Origin { get; init; }

    public required float Width { get; init; }

    /// <summary>How many rockets go up, one after another, from alternate sides.</summary>
    public required int Rockets { get; init; }
}
