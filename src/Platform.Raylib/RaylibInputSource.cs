using System.Numerics;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The desktop's input: the left mouse button or a touch drive pointer button 0; the keys go in as
/// keys (Space among them: the game reads it as a finger, the overlay as a press of its focused
/// button); the Left and Right arrows, the pad's d-pad and its stick slide the pointer sideways at
/// a steady rate; the first gamepad's buttons go in as keys (<see cref="GamepadInput"/>).
/// Positions are frame pixels from the frame's bottom-left, y up.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    // The keys read from the keyboard; the pad's come through the gamepad.
    private static readonly Key[] KeyboardKeys = [.. Enum.GetValues<Key>().Where(k => !GamepadInput.IsPadKey(k))];

    private readonly IDesktopDevices _devices;
    private Vector2 _lastMouse = new(float.NaN);
    private Vector2 _pointer;

    public RaylibInputSource()
        : this(new RaylibDevices())
    {
    }

    internal RaylibInputSource(IDesktopDevices devices) => _devices = devices;

    /// <summary>The arrows and a pad at full tilt move the pointer this many frame widths per second.</summary>
    public float ArrowSpeed { get; set; } = 0.9f;

    /// <summary>The frame the window shows; the host keeps it current.</summary>
    public PortraitFrame Frame { get; set; } = new(0, 0, PortraitFrame.DesignWidth, PortraitFrame.DesignHeight);

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var d = _devices;
        foreach (var key in KeyboardKeys)
        {
            frame.SetKey(key, d.IsKeyDown(key));
        }
        var pad = d.Gamepad;
        GamepadInput.Apply(frame, pad);

        var touching = d.TouchCount > 0;
        var mouse = touching ? d.TouchPosition : d.MousePosition;
        var held = touching || d.IsMouseButtonDown;
        // The pointer follows the mouse when it moves, and is where the mouse is when a press
        // begins; otherwise the arrows and the pad may carry it.
        if (mouse != _lastMouse || (held && !frame.PointerHeld))
        {
            _pointer = Frame.WindowToFrame(mouse);
            _lastMouse = mouse;
        }
        var arrows = (d.IsKeyDown(Key.Right) ? 1f : 0f) - (d.IsKeyDown(Key.Left) ? 1f : 0f);
        var steer = Math.Clamp(arrows + GamepadInput.Steer(pad), -1f, 1f);
        frame.PointerPosition = _pointer;
        var dt = Math.Min(d.FrameTime, Clock.MaxFrameDelta);
        GamepadInput.Slide(frame, steer, ArrowSpeed * Frame.Width * dt, Frame.Width);
        _pointer = frame.PointerPosition;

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
