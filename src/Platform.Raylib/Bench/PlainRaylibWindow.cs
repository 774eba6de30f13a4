using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The yardstick for the game's memory: a plain raylib program that opens a window of the same
/// size and draws a few frames of a cleared screen, a rectangle and a line of text, with no
/// engine, no scene and no font of its own. What it holds is the runtime's, the window's and
/// the GL driver's share, which any program in such a window pays.
/// </summary>
public static class PlainRaylibWindow
{
    /// <summary>Opens the window, draws <paramref name="frames"/> frames unthrottled, then calls <paramref name="measure"/> with it still open, and closes it.</summary>
    public static void Run(int width, int height, int frames, Action measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Orb Legion plain window");
        SetTargetFPS(0);
        try
        {
            for (var i = 0; i < frames; i++)
            {
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(140, 200, 250, 255));
                DrawRectangle(width / 4, height / 3, width / 2, height / 6, new Raylib_cs.Color(250, 200, 60, 255));
                DrawText("a plain raylib window", 20, 20, 20, Raylib_cs.Color.Black);
                EndDrawing();
            }
            measure();
        }
        finally
        {
            CloseWindow();
        }
    }
}
