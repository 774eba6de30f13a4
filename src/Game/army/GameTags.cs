namespace OrbLegion.Game;

/// <summary>The tags the balls' contacts and the obstacles test.</summary>
public static class GameTags
{
    /// <summary>A collider whose touch makes a loose ball join, when its object has a parent.</summary>
    public const string Player = "Player";

    /// <summary>A fall zone: spread balls touching it drop off the course.</summary>
    public const string Fall = "Fall";

    /// <summary>Every ball; the obstacles take only these.</summary>
    public const string Ball = "Ball";

    /// <summary>A gate: a ball it takes (a minus gate) is booked as lost to a gate.</summary>
    public const string Gate = "Gate";

    /// <summary>A finale's wall: a ball it takes is booked as lost to it.</summary>
    public const string Boss = "Boss";
}
