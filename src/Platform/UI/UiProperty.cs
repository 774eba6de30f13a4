namespace OrbLegion.Platform;

/// <summary>What an animation track drives on an overlay rectangle.</summary>
public enum UiProperty
{
    /// <summary>Anchored position x, reference units.</summary>
    PositionX,
    /// <summary>Anchored position y, reference units.</summary>
    PositionY,
    /// <summary>Local scale x and y together.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>The rectangle's alpha, 0 to 1.</summary>
    Alpha,
    /// <summary>Turn about the pivot in degrees, counter-clockwise.</summary>
    Rotation,
}
