namespace OrbLegion.Platform;

/// <summary>A text on the overlay: size in reference units, colour, horizontal alignment and an optional outline. It takes no clicks unless asked.</summary>
public sealed class UiText : Graphic
{
    private float _fontSize = 48f;

    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Line height in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be finite and not negative.");
    }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    internal override void Emit(UiDrawList list, in UiPlacement placement, float alpha)
    {
        var color = TintedColor(alpha);
        if (color.A <= 0f || string.IsNullOrEmpty(Text))
        {
            return;
        }
        var outline = OutlineColor with { A = OutlineColor.A * alpha };
        list.Add(new UiDrawCommand(
            UiDrawKind.Text,
            placement.TopLeft,
            placement.Size,
            color,
            Text: Text,
            FontSize: FontSize * placement.PixelsPerUnit,
            Align: Align,
            OutlineColor: outline,
            OutlineWidth: OutlineWidth * placement.PixelsPerUnit,
            Rotation: placement.Rotation));
    }
}
