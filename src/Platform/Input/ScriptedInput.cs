using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Input for tests and bots: each call queues what one or more coming frames see, in order.
/// Frames with nothing queued keep the pointer as it was.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _frames = new();

    /// <summary>Frames still queued.</summary>
    public int Pending => _frames.Count;

    public ScriptedInput PressAt(float x, float y) => Then(f =>
    {
        f.PointerPosition = new Vector2(x, y);
        if (!f.PointerHeld)
        {
            f.PointerDown = true;
            f.PointerHeld = true;
        }
    });

    /// <summary>Moves the pointer (held or not) to a point over <paramref name="frames"/> frames.</summary>
    public ScriptedInput MoveTo(float x, float y, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Vector2? start = null;
        var target = new Vector2(x, y);
        for (var i = 1; i <= frames; i++)
        {
            var t = (float)i / frames;
            Then(f =>
            {
                start ??= f.PointerPosition;
                f.PointerPosition = Vector2.Lerp(start.Value, target, t);
            });
        }
        return this;
    }

    public ScriptedInput Release() => Then(f =>
    {
        if (f.PointerHeld)
        {
            f.PointerHeld = false;
            f.PointerUp = true;
        }
    });

    /// <summary>Press on one frame, release on the next.</summary>
    public ScriptedInput Tap(float x, float y) => PressAt(x, y).Release();

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames) => PressAt(from.X, from.Y).MoveTo(to.X, to.Y, frames).Release();

    /// <summary>Holds the pointer where it is for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Then(static _ => { });
        }
        return this;
    }

    public ScriptedInput KeyDown(Key key) => Then(f => f.SetKey(key, true));

    public ScriptedInput KeyUp(Key key) => Then(f => f.SetKey(key, false));

    /// <summary>Key down on one frame, up on the next.</summary>
    public ScriptedInput KeyPress(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Pixels a frame a pad at full tilt slides the pointer, as the desktop's does at 60 frames a second in a 540-wide frame.</summary>
    public float PadSlidePixels { get; set; } = 8f;

    /// <summary>
    /// A gamepad reporting <paramref name="pad"/> for <paramref name="frames"/> frames, through the
    /// desktop's mapping: its buttons as keys, and its steer sliding the pointer.
    /// </summary>
    public ScriptedInput Pad(GamepadState pad, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        for (var i = 0; i < frames; i++)
        {
            Then(f =>
            {
                GamepadInput.Apply(f, pad);
                GamepadInput.Slide(f, GamepadInput.Steer(pad), PadSlidePixels, float.MaxValue);
            });
        }
        return this;
    }

    /// <summary>A pad button held for one frame and let go on the next.</summary>
    public ScriptedInput PadPress(PadButtons button) => Pad(new GamepadState(button, default)).Pad(GamepadState.None);

    /// <summary>Queues any change of a frame's input.</summary>
    public ScriptedInput Then(Action<InputFrame> frame)
    {
        _frames.Enqueue(frame);
        return this;
    }

    void IInputSource.Poll(InputFrame frame)
    {
        if (_frames.TryDequeue(out var step))
        {
            step(frame);
        }
    }
}
