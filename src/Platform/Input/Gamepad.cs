using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>The buttons of a gamepad the game asks about.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    Left = 8,
    Right = 16,
    Up = 32,
    Down = 64,
}

/// <summary>What one gamepad reports in a frame: the buttons held and the left stick, x right and y up, each -1 to 1.</summary>
public readonly record struct GamepadState(PadButtons Buttons, Vector2 Stick)
{
    /// <summary>No pad, or a pad at rest.</summary>
    public static GamepadState None => default;

    public bool Holds(PadButtons button) => (Buttons & button) != 0;
}

/// <summary>
/// How a gamepad enters the input frame: its buttons as keys (<see cref="Key.PadA"/> and the rest),
/// the stick pushed past half way as the d-pad, and a sideways steer that slides the pointer as the
/// arrow keys do, so that a pad's play records and replays as the keyboard's.
/// </summary>
public static class GamepadInput
{
    /// <summary>A stick nearer the middle than this counts as at rest: no pad's stick rests at exactly 0.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A stick pushed further than this holds the d-pad's key that way, until it comes back inside <see cref="StickLetGo"/>.</summary>
    public const float StickAsPad = 0.5f;

    /// <summary>Where a stick's d-pad key lets go: a stick wavering about half way holds it, not taps it.</summary>
    public const float StickLetGo = 0.35f;

    /// <summary>Whether <paramref name="key"/> is one of a pad's, which no keyboard holds.</summary>
    public static bool IsPadKey(Key key) => key is >= Key.PadA and <= Key.PadDown;

    /// <summary>Sets the pad's keys in <paramref name="frame"/> from <paramref name="pad"/>, with their edges.</summary>
    public static void Apply(InputFrame frame, in GamepadState pad)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var stick = Finite(pad.Stick);
        frame.SetKey(Key.PadA, pad.Holds(PadButtons.A));
        frame.SetKey(Key.PadB, pad.Holds(PadButtons.B));
        frame.SetKey(Key.PadStart, pad.Holds(PadButtons.Start));
        frame.SetKey(Key.PadLeft, pad.Holds(PadButtons.Left) || Pushed(frame, Key.PadLeft, -stick.X));
        frame.SetKey(Key.PadRight, pad.Holds(PadButtons.Right) || Pushed(frame, Key.PadRight, stick.X));
        frame.SetKey(Key.PadUp, pad.Holds(PadButtons.Up) || Pushed(frame, Key.PadUp, stick.Y));
        frame.SetKey(Key.PadDown, pad.Holds(PadButtons.Down) || Pushed(frame, Key.PadDown, -stick.Y));
    }

    // The stick that way, past half way to hold the key, or past the let-go mark to keep it held.
    private static bool Pushed(InputFrame frame, Key key, float along) =>
        along > (frame.KeysHeld.Contains(key) ? StickLetGo : StickAsPad);

    /// <summary>How hard the pad steers sideways, -1 (left) to 1: the d-pad fully, else the stick past its dead zone, from 0 at its edge.</summary>
    public static float Steer(in GamepadState pad)
    {
        var dpad = (pad.Holds(PadButtons.Right) ? 1f : 0f) - (pad.Holds(PadButtons.Left) ? 1f : 0f);
        if (dpad != 0f)
        {
            return dpad;
        }
        var x = Finite(pad.Stick).X;
        var beyond = MathF.Abs(x) - DeadZone;
        return beyond <= 0f ? 0f : MathF.CopySign(Math.Min(beyond / (1f - DeadZone), 1f), x);
    }

    /// <summary>Moves the pointer sideways by <paramref name="steer"/> (-1 to 1) times <paramref name="pixels"/>, kept from 0 to <paramref name="width"/>.</summary>
    public static void Slide(InputFrame frame, float steer, float pixels, float width)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (steer == 0f || !float.IsFinite(steer))
        {
            return;
        }
        var p = frame.PointerPosition;
        frame.PointerPosition = p with { X = Math.Clamp(p.X + (Math.Clamp(steer, -1f, 1f) * pixels), 0f, Math.Max(0f, width)) };
    }

    // A pad that reports no number reads as one at rest.
    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
