namespace OrbLegion.Platform;

/// <summary>
/// A surface look shared by any number of renderers: changing its colour (or its finish) at run
/// time changes every renderer that uses it.
/// </summary>
public sealed class Material(string name, Color color, MaterialSurface surface = MaterialSurface.Opaque)
{
    public string Name { get; set; } = name;

    public Color Color { get; set; } = color;

    public MaterialSurface Surface { get; set; } = surface;

    /// <summary>How a sphere or water of this material is shaded beyond its colour; plain by default.</summary>
    public MaterialFinish Finish { get; set; }

    /// <summary>The second colour of a patterned finish (the stripes, spots, veins, flecks).</summary>
    public Color Accent { get; set; } = Color.White;

    /// <summary>A separate material with the same values, named as an instance of this one.</summary>
    public Material Clone() => new(Name + " (Instance)", Color, Surface) { Finish = Finish, Accent = Accent };

    public override string ToString() => Name;
}
