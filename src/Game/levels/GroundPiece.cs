namespace OrbLegion.Game.Levels;

/// <summary>Walkable ground (layer 7); <see cref="AreaPiece.Origin"/>.Y is its top, where balls roll and pieces stand.</summary>
public sealed record GroundPiece : AreaPiece
{
    public const string KindName = "ground";

    public override string Kind => KindName;

    public float Top => Origin.Y;
}
