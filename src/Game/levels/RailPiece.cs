namespace OrbLegion.Game.Levels;

/// <summary>
/// A rail section: a rail start zone (layer 12) at its near edge, where the army's body turns
/// physical and the leader slows, and a rail end zone (layer 13) <see cref="AreaPiece.Length"/>
/// further on, where it turns kinematic again and speeds up.
/// </summary>
public sealed record RailPiece : AreaPiece
{
    public const string KindName = "rail";

    public override string Kind => KindName;
}
