namespace OrbLegion.Platform;

/// <summary>
/// How a lit sphere's surface looks beyond its colour: a sheen, a metal, a glow or a pattern in
/// the material's accent colour. Patterns turn with the sphere. Only spheres and water take a
/// finish; every other mesh is drawn plain.
/// </summary>
public enum MaterialFinish
{
    /// <summary>The toy plastic every ball has had: soft light and a small highlight.</summary>
    Plain,
    /// <summary>Hard candy: a sharp, bright highlight and the sky in its edge.</summary>
    Glossy,
    /// <summary>Polished metal in its colour, mirroring the sky above and the ground below.</summary>
    Metallic,
    /// <summary>Lit from inside: bright at every angle, brightest at the edge.</summary>
    Glow,
    /// <summary>Spiral candy stripes of the accent colour.</summary>
    Stripes,
    /// <summary>Round spots of the accent colour.</summary>
    Dots,
    /// <summary>Veins of the accent colour, polished.</summary>
    Marble,
    /// <summary>Six slices round the middle, every other one in the accent colour.</summary>
    Segments,
    /// <summary>Dark and polished, with flecks of the accent colour that catch the eye.</summary>
    Sparkle,
    /// <summary>Dark rock with cracks glowing in the accent colour.</summary>
    Lava,
}
