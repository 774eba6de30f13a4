using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// What an input source reports for one frame. The pointer position is in pixels from the
/// bottom-left corner of the frame, y up.
/// </summary>
public sealed class InputFrame
{
    public bool PointerDown { get; set; }
    public bool PointerUp { get; set; }
    public bool PointerHeld { get; set; }
    public Vector2 PointerPosition { get; set; }
    public HashSet<Key> KeysHeld { get; } = [];
    public HashSet<Key> KeysDown { get; } = [];
    public HashSet<Key> KeysUp { get; } = [];

    /// <summary>Sets whether <paramref name="key"/> is held now, with the edge of a change.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held && KeysHeld.Add(key))
        {
            KeysDown.Add(key);
        }
        else if (!held && KeysHeld.Remove(key))
        {
            KeysUp.Add(key);
        }
    }

    /// <summary>Clears the edges; held state and position carry over to the next frame.</summary>
    public void ClearEdges()
    {
        PointerDown = false;
        PointerUp = false;
        KeysDown.Clear();
        KeysUp.Clear();
    }
}
