namespace OrbLegion.Platform;

/// <summary>How a material's surface is shaded and blended.</summary>
public enum MaterialSurface
{
    /// <summary>Lit and solid.</summary>
    Opaque,
    /// <summary>Lit and blended by the colour's alpha, drawn after the solid world, far to near.</summary>
    Transparent,
    /// <summary>Transparent, with moving waves and sparkle.</summary>
    Water,
}
