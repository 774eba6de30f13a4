using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>
/// A piece that covers a stretch of the course: it begins at <see cref="Origin"/>, the middle of
/// its near edge at the height it lies on, and reaches <see cref="Length"/> along +Z and
/// <see cref="Width"/> across X.
/// </summary>
public abstract record AreaPiece : LevelPiece
{
    public required Vector3 Origin { get; init; }

    public required float Length { get; init; }

    public required float Width { get; init; }

    public float StartZ => Origin.Z;

    public float EndZ => Origin.Z + Length;

    public float MinX => Origin.X - (Width / 2f);

    public float MaxX => Origin.X + (Width / 2f);

    /// <summary>Whether the point (x, z) lies on the area, edges included.</summary>
    public bool Covers(float x, float z) =>
        z >= StartZ - Tolerance && z <= EndZ + Tolerance && x >= MinX - Tolerance && x <= MaxX + Tolerance;

    // Positions are floats typed by hand: a piece placed exactly on an edge counts as on it.
    internal const float Tolerance = 1e-3f;
}
