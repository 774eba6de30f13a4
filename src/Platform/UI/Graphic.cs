namespace OrbLegion.Platform;

/// <summary>Something an overlay object paints: an image or a text. A raycast target takes the pointer for the buttons above it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true, a press on the graphic goes to the nearest button or slider at or above it, and graphics below get nothing.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint that a button lays over its target graphic (pressed, disabled); white leaves the colour as it is.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Appends this graphic's commands, with <paramref name="alpha"/> from the rectangles above it.</summary>
    internal abstract void Emit(UiDrawList list, in UiPlacement placement, float alpha);

    protected Color TintedColor(float alpha)
    {
        var c = Color;
        var t = StateTint;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * alpha);
    }
}
