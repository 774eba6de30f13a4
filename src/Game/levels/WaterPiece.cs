namespace OrbLegion.Game.Levels;

/// <summary>The water (layer 10) at the end of the course; its surface is at height 0, so <see cref="AreaPiece.Origin"/>.Y is 0.</summary>
public sealed record WaterPiece : AreaPiece
{
    public const string KindName = "water";

    public override string Kind => KindName;
}
