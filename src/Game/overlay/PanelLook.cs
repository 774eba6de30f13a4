using OrbLegion.Platform;

namespace OrbLegion.Game.Overlay;

/// <summary>The overlay's palette: bright candy colours on white cards, dark ink for outlines.</summary>
public static class PanelLook
{
    public static readonly Color Ink = Color.FromBytes(34, 40, 66);
    public static readonly Color Green = Color.FromBytes(76, 196, 92);
    public static readonly Color Orange = Color.FromBytes(255, 150, 40);
    public static readonly Color Pink = Color.FromBytes(240, 84, 140);
    public static readonly Color Violet = Color.FromBytes(124, 92, 232);
    public static readonly Color Gold = Color.FromBytes(255, 206, 64);
    public static readonly Color Sky = Color.FromBytes(120, 196, 255);
    public static readonly Color Card = Color.FromBytes(255, 255, 255, 245);
    public static readonly Color CardEdge = Color.FromBytes(196, 214, 255);
    public static readonly Color Badge = new(0.08f, 0.1f, 0.22f, 0.42f);
    public static readonly Color Backdrop = new(0.06f, 0.08f, 0.2f, 0.55f);
    public static readonly Color SwitchOff = Color.FromBytes(176, 182, 198);

    /// <summary>The colour of each reward band, by its multiplier (2 at the ends, 5 in the middle).</summary>
    public static Color Band(int multiplier) => multiplier switch
    {
        2 => Color.FromBytes(255, 206, 64),
        3 => Color.FromBytes(255, 150, 40),
        4 => Color.FromBytes(240, 84, 140),
        _ => Color.FromBytes(124, 92, 232),
    };
}
