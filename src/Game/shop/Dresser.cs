using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// Puts the selected looks on the scene, at the build and again the moment a selection changes:
/// the skin on the palette's materials (every ball of the army and every loose ball shares them,
/// the ones released into the water at the win too) and on each ball's bursts, the water look on
/// the pools' water and floor.
/// </summary>
public sealed class Dresser : Behaviour
{
    internal Wardrobe? wardrobe;
    internal List<Material> palette = [];
    internal Material? water;
    internal Material? floor;

    private Action<ShopItem>? _onChanged;
    private Wardrobe? _heard;

    /// <summary>Paints the selections of <paramref name="wardrobe"/> on the materials given, before anything is built with them.</summary>
    public static void Dress(Wardrobe wardrobe, IReadOnlyList<Material> palette, Material? water, Material? floor)
    {
        ArgumentNullException.ThrowIfNull(wardrobe);
        wardrobe.Selected(ShopKind.Skin).Skin?.Paint(palette);
        if (water is not null && floor is not null)
        {
            wardrobe.Selected(ShopKind.Water).Water?.Paint(water, floor);
        }
    }

    protected override void OnCreated()
    {
        _onChanged = Changed;
        _heard = wardrobe;
        _heard?.Changed += _onChanged;
    }

    protected override void OnDestroyed()
    {
        if (_heard is not null && _onChanged is not null)
        {
            _heard.Changed -= _onChanged;
        }
        _heard = null;
    }

    private void Changed(ShopItem item)
    {
        if (wardrobe is null)
        {
            return;
        }
        Dress(wardrobe, palette, water, floor);
        if (item.Kind == ShopKind.Skin)
        {
            // A ball's bursts took its colour when it was made.
            foreach (var ball in Scene.FindAll<global::Player>())
            {
                if (ball.GetComponent<MeshRenderer>()?.SharedMaterial is { } material && palette.Contains(material))
                {
                    ball.Burst?.StartColor = material.Color;
                    ball.InnerBurst?.StartColor = material.Color;
                }
            }
        }
    }
}
