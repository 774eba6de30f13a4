namespace OrbLegion.Game;

/// <summary>What ended a failed run, as the army books it.</summary>
public enum RunFailCause
{
    /// <summary>Not failed, or failed with no loss booked (an army that never had a ball).</summary>
    None,

    /// <summary>The last live ball fell off the course.</summary>
    Fell,

    /// <summary>An obstacle took the last live ball.</summary>
    Obstacle,

    /// <summary>A counted barrier took the last live ball: the sphere met a wall it could not pay.</summary>
    Wall,

    /// <summary>A collector took the army.</summary>
    Collector,

    /// <summary>A minus gate took the last live balls.</summary>
    Gate,

    /// <summary>A finale's wall took the last live balls: the army was smaller than its number.</summary>
    Boss,
}
