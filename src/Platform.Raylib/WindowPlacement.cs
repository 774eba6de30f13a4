namespace OrbLegion.Platform.Raylib;

/// <summary>A rectangle of the desktop in screen pixels, y down: a monitor, or a window's drawing area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>The pixels this and <paramref name="other"/> share.</summary>
    public long Overlap(ScreenRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where a desktop window is: its drawing area while windowed, and whether it fills the screen
/// instead. A placement kept from another launch may no longer fit (a monitor unplugged, a
/// smaller screen): <see cref="FitTo"/> brings it back inside one.
/// </summary>
public readonly record struct WindowPlacement(ScreenRect Area, bool Fullscreen)
{
    /// <summary>Room kept above the drawing area for the window's title bar, so that it can still be taken and moved.</summary>
    public const int TitleBar = 32;

    /// <summary>
    /// The placement brought inside the monitor that holds the most of it (the first one when it
    /// is on none, centred there): no larger than that monitor, below the title bar's room, and no
    /// smaller than the least size (unless the monitor is); a placement inside already is kept as
    /// it is. With no monitor to go by it keeps its place.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var area = Area;
        var width = Math.Max(area.Width, minWidth);
        var height = Math.Max(area.Height, minHeight);
        var framed = new ScreenRect(area.X, area.Y - TitleBar, width, height + TitleBar);
        ScreenRect? best = null;
        var most = 0L;
        foreach (var monitor in monitors)
        {
            if (monitor.Width <= 0 || monitor.Height <= TitleBar)
            {
                continue;
            }
            var shared = monitor.Overlap(framed);
            if (best is null || shared > most)
            {
                (best, most) = (monitor, shared);
            }
        }
        if (best is not { } screen)
        {
            return this with { Area = area with { Width = width, Height = height } };
        }
        var room = new ScreenRect(screen.X, screen.Y + TitleBar, screen.Width, screen.Height - TitleBar);
        width = Math.Min(width, room.Width);
        height = Math.Min(height, room.Height);
        int x;
        int y;
        if (most == 0)
        {
            x = room.X + ((room.Width - width) / 2);
            y = room.Y + ((room.Height - height) / 2);
        }
        else
        {
            x = Math.Clamp(area.X, room.X, room.Right - width);
            y = Math.Clamp(area.Y, room.Y, room.Bottom - height);
        }
        return this with { Area = new ScreenRect(x, y, width, height) };
    }
}
