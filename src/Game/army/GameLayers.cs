namespace OrbLegion.Game;

/// <summary>The physics layers the army's probe and the balls use; course content must carry them.</summary>
public static class GameLayers
{
    public const int LostBall = 1;
    public const int ArmyBall = 3;
    public const int LooseBall = 6;
    public const int Ground = 7;
    public const int LevelEnd = 9;
    public const int Water = 10;
    public const int RailStart = 12;
    public const int RailEnd = 13;

    /// <summary>What the army's zone probe is to see.</summary>
    public const int ProbeMask = (1 << LooseBall) | (1 << Ground) | (1 << LevelEnd) | (1 << Water) | (1 << RailStart) | (1 << RailEnd);
}
