using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// How the balls look: a colour for each of the palette's materials (the army deals them out at
/// random, so their number never changes), one finish for all, and the finish's accent colour.
/// </summary>
public sealed record SkinLook(IReadOnlyList<Color> Colors, MaterialFinish Finish, Color Accent)
{
    /// <summary>Paints <paramref name="palette"/> in this look: every ball of a material takes it at once.</summary>
    public void Paint(IReadOnlyList<Material> palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        for (var i = 0; i < palette.Count; i++)
        {
            Paint(palette[i], i);
        }
    }

    /// <summary>Paints one material as the palette's <paramref name="index"/>-th.</summary>
    public void Paint(Material material, int index)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.Color = Colors.Count == 0 ? Color.White : Colors[index % Colors.Count];
        material.Finish = Finish;
        material.Accent = Accent;
    }
}
