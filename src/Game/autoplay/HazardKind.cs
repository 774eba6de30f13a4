namespace OrbLegion.Game.Autoplay;

/// <summary>What a piece of the course does to the army, which decides which balls it can take.</summary>
public enum HazardKind
{
    /// <summary>A barrier that takes up to its count of the sphere's balls and never a spread one.</summary>
    Counted,

    /// <summary>A column that takes only the sphere's balls (agent off): a spread army walks through.</summary>
    SphereColumn,

    /// <summary>A column that takes every ball it touches.</summary>
    Column,

    /// <summary>A column going back and forth; takes every ball it touches.</summary>
    Patrol,

    /// <summary>A bar turning about a post; takes every ball it sweeps.</summary>
    Spinner,

    /// <summary>A fall zone: spread balls drop off; the sphere rolls over.</summary>
    Fall,

    /// <summary>A collector: the army's own body entering it ends the run; balls in it freeze.</summary>
    Collector,
}
