namespace OrbLegion.Platform;

/// <summary>
/// A surface look shared by any number of renderers: changing its colour at run time changes
/// every renderer that uses it.
/// </summary>
public sealed class Material(string name, Color color, MaterialSurface surface = MaterialSurface.Opaque)
{
    public string Name { get; set; } = name;

    public Color Color { get; set; } = color;

    public MaterialSurface Surface { get; set; } = surface;

    /// <summary>A separate material with the same values, named as an instance of this one.</summary>
    public Material Clone() => new(Name + " (Instance)", Color, Surface);

    public override string ToString() => Name;
}
