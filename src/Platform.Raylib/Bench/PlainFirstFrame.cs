using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The yardstick for the game's start: a plain raylib program that opens the window the game
/// opens (the design size, resizable, vsync, multisampled where the game would be) and draws one
/// frame, with nothing of the engine in between. The benchmark runs it as a fresh process beside
/// the game's own start.
/// </summary>
public static class PlainFirstFrame
{
    /// <summary>
    /// Whether the game's window would be multisampled on this display at <paramref name="antiAliasing"/>
    /// samples: asked before any window opens, as the host asks, so the yardstick's window matches.
    /// </summary>
    public static bool WouldMultisample(int antiAliasing)
    {
        try
        {
            return antiAliasing > 0 && !GlProbe.IsSoftware(GlProbe.RendererBeforeWindow());
        }
        finally
        {
            GlProbe.ReleaseDisplay();
        }
    }

    /// <summary>Opens the window, draws one cleared frame, calls <paramref name="drawn"/>, closes the window.</summary>
    public static void Run(bool multisampled, Action drawn)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(PortraitFrame.DesignWidth, PortraitFrame.DesignHeight, DesktopHost.DefaultTitle);
        try
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(22, 26, 48, 255));
            EndDrawing();
            drawn();
        }
        finally
        {
            CloseWindow();
        }
    }
}
