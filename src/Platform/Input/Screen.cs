namespace OrbLegion.Platform;

/// <summary>The size of the drawn frame in pixels; the desktop host updates it when the window changes.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
}
