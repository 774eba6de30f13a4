using System.Numerics;
using OrbLegion.Platform;

namespace Controllers;

/// <summary>
/// A thin view of the platform's primary pointer (button 0), read in the current frame. The
/// leader's view is the finger as the leader owns it: the pointer or a finger key (Space, the
/// pad's A), counting only presses that its owner takes as they begin, until they are let go.
/// </summary>
public class InputController
{
    /// <summary>The keys that hold the finger where the pointer is, as the mouse button does.</summary>
    public static readonly Key[] FingerKeys = [Key.Space, Key.PadA];

    // The engine keeps one input per host (tests run several side by side), so the view holds its host's.
    private readonly Input _platform;

    // Given true for a key's press and false for the pointer's, whether the press beginning now is the owner's.
    private readonly Func<bool, bool>? _owns;
    private bool _pointerOwned;
    private bool _keyOwned;
    private bool _held;
    private bool _down;
    private bool _up;

    public InputController(Input platform) => _platform = platform;

    /// <summary>The finger of <paramref name="owns"/>'s presses only; <see cref="BeginFrame"/> reads each frame's.</summary>
    internal InputController(Input platform, Func<bool, bool> owns)
    {
        _platform = platform;
        _owns = owns;
    }

    /// <summary>The pointer went down in this frame.</summary>
    public bool MouseDown => _owns is null ? _platform.GetMouseButtonDown(0) : _down;

    /// <summary>The pointer went up in this frame.</summary>
    public bool MouseUp => _owns is null ? _platform.GetMouseButtonUp(0) : _up;

    /// <summary>The pointer is down.</summary>
    public bool MouseHold => _owns is null ? _platform.GetMouseButton(0) : _held;

    /// <summary>The pointer's position in screen pixels (z is 0).</summary>
    public Vector3 mousPos
    {
        get
        {
            var p = _platform.MousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>
    /// Reads this frame's presses for an owned view: a press is asked about as it begins and kept
    /// until let go; one that began unseen (before the scene, or while the owner was switched off) is not the owner's.
    /// </summary>
    internal void BeginFrame()
    {
        if (_owns is null)
        {
            return;
        }
        var pointerHeld = _platform.GetMouseButton(0);
        if (_platform.GetMouseButtonDown(0))
        {
            _pointerOwned = _owns(false);
        }
        else if (!pointerHeld)
        {
            _pointerOwned = false;
        }
        bool keyHeld = false, keyDown = false;
        foreach (var key in FingerKeys)
        {
            keyHeld |= _platform.GetKey(key);
            keyDown |= _platform.GetKeyDown(key);
        }
        if (!keyHeld)
        {
            _keyOwned = false;
        }
        else if (keyDown && !_keyOwned)
        {
            _keyOwned = _owns(true);
        }
        var held = (_pointerOwned && pointerHeld) || (_keyOwned && keyHeld);
        _down = held && !_held;
        _up = !held && _held;
        _held = held;
    }
}
