namespace OrbLegion.Game.Levels;

/// <summary>The level end zone (layer 9): the army is held in its sphere and the run-out to the water begins.</summary>
public sealed record LevelEndPiece : AreaPiece
{
    public const string KindName = "levelEnd";

    public override string Kind => KindName;
}
