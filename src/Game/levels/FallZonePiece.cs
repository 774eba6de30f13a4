namespace OrbLegion.Game.Levels;

/// <summary>
/// A fall zone: a trigger volume tagged "Fall" where spread balls drop off and the sphere rolls
/// over. It lies on ground (a hole) or over a gap or beside a narrow stretch (an edge), at the
/// height of the ground it belongs to.
/// </summary>
public sealed record FallZonePiece : AreaPiece
{
    public const string KindName = "fall";

    public override string Kind => KindName;
}
