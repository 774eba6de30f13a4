namespace OrbLegion.Platform;

/// <summary>
/// Paints its rectangle: a sprite tinted by the colour, or without a sprite a plain rectangle
/// whose corners are rounded by <see cref="CornerRadius"/> reference units.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Fit the sprite inside the rectangle at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(UiDrawList list, in UiPlacement placement, float alpha)
    {
        var color = TintedColor(alpha);
        if (color.A <= 0f)
        {
            return;
        }
        if (Sprite is null)
        {
            list.Add(new UiDrawCommand(UiDrawKind.Rect, placement.TopLeft, placement.Size, color, CornerRadius * placement.PixelsPerUnit, Rotation: placement.Rotation));
            return;
        }
        var topLeft = placement.TopLeft;
        var size = placement.Size;
        if (PreserveAspect && Sprite.Width > 0 && Sprite.Height > 0 && size.X > 0f && size.Y > 0f)
        {
            var aspect = (float)Sprite.Width / Sprite.Height;
            var fitted = size.X / size.Y > aspect ? new System.Numerics.Vector2(size.Y * aspect, size.Y) : new System.Numerics.Vector2(size.X, size.X / aspect);
            topLeft += (size - fitted) / 2f;
            size = fitted;
        }
        list.Add(new UiDrawCommand(UiDrawKind.Sprite, topLeft, size, color, Sprite: Sprite, Rotation: placement.Rotation));
    }
}
