namespace OrbLegion.Game.Levels;

/// <summary>A garbage collector zone: the army entering it fails the run, balls entering it freeze.</summary>
public sealed record CollectorPiece : AreaPiece
{
    public const string KindName = "collector";

    public override string Kind => KindName;
}
