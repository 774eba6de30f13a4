using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>What the desktop's input reads from its devices in a frame: raylib's in the window, a fake in the tests.</summary>
internal interface IDesktopDevices
{
    /// <summary>Whether the keyboard holds <paramref name="key"/> (a pad's keys are never the keyboard's).</summary>
    bool IsKeyDown(Key key);

    bool IsMouseButtonDown { get; }

    /// <summary>Window pixels, y down.</summary>
    Vector2 MousePosition { get; }

    int TouchCount { get; }

    Vector2 TouchPosition { get; }

    /// <summary>The last frame's real seconds.</summary>
    float FrameTime { get; }

    /// <summary>The first gamepad there is; <see cref="GamepadState.None"/> without one.</summary>
    GamepadState Gamepad { get; }
}

/// <summary>The keyboard, mouse, touch and gamepads through raylib.</summary>
internal sealed class RaylibDevices : IDesktopDevices
{
    // raylib numbers up to four pads; the first one plugged in plays.
    private const int MaxPads = 4;

    private static readonly Dictionary<Key, KeyboardKey[]> Keyboard = new()
    {
        [Key.Space] = [KeyboardKey.Space],
        [Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [Key.Escape] = [KeyboardKey.Escape],
        [Key.Left] = [KeyboardKey.Left],
        [Key.Right] = [KeyboardKey.Right],
        [Key.Up] = [KeyboardKey.Up],
        [Key.Down] = [KeyboardKey.Down],
        [Key.A] = [KeyboardKey.A],
        [Key.D] = [KeyboardKey.D],
        [Key.R] = [KeyboardKey.R],
        [Key.S] = [KeyboardKey.S],
        [Key.W] = [KeyboardKey.W],
        [Key.F1] = [KeyboardKey.F1],
        [Key.F2] = [KeyboardKey.F2],
        [Key.F3] = [KeyboardKey.F3],
        [Key.F11] = [KeyboardKey.F11],
        [Key.F12] = [KeyboardKey.F12],
        [Key.Tab] = [KeyboardKey.Tab],
        [Key.Shift] = [KeyboardKey.LeftShift, KeyboardKey.RightShift],
    };

    private static readonly (PadButtons Button, GamepadButton Device)[] PadMap =
    [
        (PadButtons.A, GamepadButton.RightFaceDown),
        (PadButtons.B, GamepadButton.RightFaceRight),
        (PadButtons.Start, GamepadButton.MiddleRight),
        (PadButtons.Left, GamepadButton.LeftFaceLeft),
        (PadButtons.Right, GamepadButton.LeftFaceRight),
        (PadButtons.Up, GamepadButton.LeftFaceUp),
        (PadButtons.Down, GamepadButton.LeftFaceDown),
    ];

    public bool IsKeyDown(Key key)
    {
        if (!Keyboard.TryGetValue(key, out var keys))
        {
            return false;
        }
        foreach (var k in keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(k))
            {
                return true;
            }
        }
        return false;
    }

    public bool IsMouseButtonDown => Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);

    public Vector2 MousePosition => GetMousePosition();

    public int TouchCount => GetTouchPointCount();

    public Vector2 TouchPosition => GetTouchPosition(0);

    public float FrameTime => GetFrameTime();

    public GamepadState Gamepad
    {
        get
        {
            for (var pad = 0; pad < MaxPads; pad++)
            {
                if (!IsGamepadAvailable(pad))
                {
                    continue;
                }
                var buttons = PadButtons.None;
                foreach (var (button, device) in PadMap)
                {
                    buttons |= IsGamepadButtonDown(pad, device) ? button : PadButtons.None;
                }
                // raylib's stick is y down; the pad's state is y up.
                var stick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
                return new GamepadState(buttons, stick);
            }
            return GamepadState.None;
        }
    }
}
