namespace OrbLegion.Platform;

/// <summary>The haptic effects a haptics device plays, numbered as haptics plug-ins number them.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}
