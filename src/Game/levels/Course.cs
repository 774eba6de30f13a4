using static OrbLegion.Game.Levels.FieldReader;

namespace OrbLegion.Game.Levels;

/// <summary>The bounds every piece of a level lies in: z 0 to <see cref="Length"/>, x ±<see cref="Width"/>/2.</summary>
internal sealed record Course(float Length, float Width)
{
    public bool Contains(float x, float z) =>
        z >= -AreaPiece.Tolerance && z <= Length + AreaPiece.Tolerance && MathF.Abs(x) <= (Width / 2f) + AreaPiece.Tolerance;

    /// <summary>The bounds in words, for messages.</summary>
    public string Bounds => $"x {Show(-Width / 2f)} to {Show(Width / 2f)}, z 0 to {Show(Length)}";
}
