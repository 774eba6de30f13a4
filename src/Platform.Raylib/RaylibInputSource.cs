using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The desktop's input: the left mouse button or a touch drive pointer button 0; Space held is
/// the finger held where the pointer is; the Left and Right arrows slide the pointer sideways
/// at a steady rate. Positions are frame pixels from the frame's bottom-left, y up.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Device)[] Keys =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A), (Key.D, KeyboardKey.D), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.W, KeyboardKey.W),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private Vector2 _lastMouse = new(float.NaN);
    private Vector2 _pointer;

    /// <summary>Arrow keys move the pointer this many frame widths per second.</summary>
    public float ArrowSpeed { get; set; } = 0.9f;

    /// <summary>The frame the window shows; the host keeps it current.</summary>
    public PortraitFrame Frame { get; set; } = new(0, 0, PortraitFrame.DesignWidth, PortraitFrame.DesignHeight);

    public void Poll(InputFrame frame)
    {
        foreach (var (key, device) in Keys)
        {
            var down = IsKeyDown(device);
            if (down && frame.KeysHeld.Add(key))
            {
                frame.KeysDown.Add(key);
            }
            else if (!down && frame.KeysHeld.Remove(key))
            {
                frame.KeysUp.Add(key);
            }
        }

        var touching = GetTouchPointCount() > 0;
        var mouse = touching ? GetTouchPosition(0) : GetMousePosition();
        // The pointer follows the mouse when it moves; otherwise the arrows may carry it.
        if (mouse != _lastMouse)
        {
            _pointer = Frame.WindowToFrame(mouse);
            _lastMouse = mouse;
        }
        var dir = (IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        if (dir != 0f)
        {
            var dt = Math.Min(GetFrameTime(), Clock.MaxFrameDelta);
            _pointer.X = Math.Clamp(_pointer.X + (dir * ArrowSpeed * Frame.Width * dt), 0f, Frame.Width);
        }
        frame.PointerPosition = _pointer;

        var held = touching || IsMouseButtonDown(MouseButton.Left) || IsKeyDown(KeyboardKey.Space);
        if (held && !frame.PointerHeld)
        {
            frame.PointerDown = true;
        }
        else if (!held && frame.PointerHeld)
        {
            frame.PointerUp = true;
        }
        frame.PointerHeld = held;
    }
}
