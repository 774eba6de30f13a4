using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// One recorded frame: the real seconds it ran for, the pointer and the keys as the frame saw
/// them, and the screen size and window focus the host gave it. The key sets are bit masks, bit n
/// for the <see cref="Key"/> numbered n.
/// </summary>
public readonly record struct ReplayFrame(
    double Delta,
    Vector2 PointerPosition,
    ButtonState Pointer,
    uint KeysDown,
    uint KeysHeld,
    uint KeysUp,
    int ScreenWidth,
    int ScreenHeight,
    bool Focused,
    int FocusLosses)
{
    /// <summary>Every key, in number order; a mask has a bit for each.</summary>
    internal static readonly Key[] AllKeys = KeysThatFit();

    /// <summary>The frame a host has just run, read back from its services.</summary>
    public static ReplayFrame Capture(HostServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var input = services.Input;
        uint down = 0, held = 0, up = 0;
        foreach (var key in AllKeys)
        {
            var bit = Bit(key);
            down |= input.GetKeyDown(key) ? bit : 0;
            held |= input.GetKey(key) ? bit : 0;
            up |= input.GetKeyUp(key) ? bit : 0;
        }
        var pointer = (input.GetMouseButtonDown(0) ? ButtonState.Down : ButtonState.None)
            | (input.GetMouseButton(0) ? ButtonState.Held : ButtonState.None)
            | (input.GetMouseButtonUp(0) ? ButtonState.Up : ButtonState.None);
        var screen = services.Get<Screen>();
        var window = services.Get<HostWindow>();
        return new ReplayFrame(services.Time.RealDeltaExact, input.MousePosition, pointer, down, held, up, screen.Width, screen.Height, window.IsFocused, window.FocusLosses);
    }

    /// <summary>Sets <paramref name="frame"/> to this frame's input, the edges and what is held alike.</summary>
    public void ApplyInput(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        frame.PointerPosition = PointerPosition;
        frame.PointerDown = (Pointer & ButtonState.Down) != 0;
        frame.PointerHeld = (Pointer & ButtonState.Held) != 0;
        frame.PointerUp = (Pointer & ButtonState.Up) != 0;
        Fill(frame.KeysDown, KeysDown);
        Fill(frame.KeysHeld, KeysHeld);
        Fill(frame.KeysUp, KeysUp);
    }

    /// <summary>What <paramref name="key"/> did in this frame.</summary>
    public ButtonState KeyState(Key key)
    {
        var bit = Bit(key);
        return ((KeysDown & bit) != 0 ? ButtonState.Down : ButtonState.None)
            | ((KeysHeld & bit) != 0 ? ButtonState.Held : ButtonState.None)
            | ((KeysUp & bit) != 0 ? ButtonState.Up : ButtonState.None);
    }

    internal static uint Bit(Key key) => 1u << (int)key;

    private static void Fill(HashSet<Key> set, uint mask)
    {
        set.Clear();
        if (mask == 0)
        {
            return;
        }
        foreach (var key in AllKeys)
        {
            if ((mask & Bit(key)) != 0)
            {
                set.Add(key);
            }
        }
    }

    private static Key[] KeysThatFit()
    {
        var keys = Enum.GetValues<Key>();
        // A new key past bit 31 needs wider masks, and a new version of the file format.
        if (keys.Any(k => (int)k is < 0 or >= 32))
        {
            throw new InvalidOperationException("The replay's key masks hold keys 0 to 31 only.");
        }
        return keys;
    }
}
