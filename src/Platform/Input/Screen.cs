namespace OrbLegion.Platform;

/// <summary>
/// The portrait frame the game draws into, in pixels; the window around it may be larger
/// (letterboxed). Pointer positions are in this frame. The desktop host updates it on resize.
/// </summary>
public sealed class Screen
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
}
