using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The portrait frame inside a window of any size: the largest rectangle of the design aspect
/// (540 x 960) that fits, centred, with bars on the sides or above and below.
/// </summary>
public readonly record struct PortraitFrame(int X, int Y, int Width, int Height)
{
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    /// <summary>The frame of a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels (origin top-left).</summary>
    public static PortraitFrame Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new PortraitFrame(0, 0, Math.Max(windowWidth, 0), Math.Max(windowHeight, 0));
        }
        // Integer math keeps the aspect exact and the bars balanced to a pixel.
        int width, height;
        if ((long)windowWidth * DesignHeight <= (long)windowHeight * DesignWidth)
        {
            width = windowWidth;
            height = (int)((long)windowWidth * DesignHeight / DesignWidth);
        }
        else
        {
            height = windowHeight;
            width = (int)((long)windowHeight * DesignWidth / DesignHeight);
        }
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        return new PortraitFrame((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window position (pixels from the window's top-left, y down) as a frame position (pixels
    /// from the frame's bottom-left, y up). Points on the bars fall outside 0..size.
    /// </summary>
    public Vector2 WindowToFrame(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>The inverse of <see cref="WindowToFrame"/>.</summary>
    public Vector2 FrameToWindow(Vector2 frame) => new(frame.X + X, Y + Height - frame.Y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
