using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The primary pointer (button 0: a mouse's left button, a touch) and the keys, as read at the
/// start of the frame. Positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Input
{
    private readonly InputFrame _frame = new();

    /// <summary>When off, only the first touch drives the pointer. The desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public Vector2 MousePosition => _frame.PointerPosition;

    public bool GetMouseButtonDown(int button) => button == 0 && _frame.PointerDown;

    public bool GetMouseButtonUp(int button) => button == 0 && _frame.PointerUp;

    public bool GetMouseButton(int button) => button == 0 && _frame.PointerHeld;

    public bool GetKeyDown(Key key) => _frame.KeysDown.Contains(key);

    public bool GetKey(Key key) => _frame.KeysHeld.Contains(key);

    public bool GetKeyUp(Key key) => _frame.KeysUp.Contains(key);

    internal void BeginFrame(IInputSource source)
    {
        var last = _frame.PointerPosition;
        _frame.ClearEdges();
        source.Poll(_frame);
        // A pointer is always somewhere: a coordinate that is no number (a script's or a driver's
        // glitch) keeps the last real one, or every drag from it would carry the NaN into the world.
        var p = _frame.PointerPosition;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            _frame.PointerPosition = new Vector2(float.IsFinite(p.X) ? p.X : last.X, float.IsFinite(p.Y) ? p.Y : last.Y);
        }
    }
}
