using System.Numerics;
using OrbLegion.Platform;

namespace Controllers;

/// <summary>A thin view of the platform's primary pointer (button 0), read in the current frame.</summary>
public class InputController
{
    // The engine keeps one input per host (tests run several side by side), so the view holds its host's.
    private readonly Input _platform;

    public InputController(Input platform) => _platform = platform;

    /// <summary>The pointer went down in this frame.</summary>
    public bool MouseDown => _platform.GetMouseButtonDown(0);

    /// <summary>The pointer went up in this frame.</summary>
    public bool MouseUp => _platform.GetMouseButtonUp(0);

    /// <summary>The pointer is down.</summary>
    public bool MouseHold => _platform.GetMouseButton(0);

    /// <summary>The pointer's position in screen pixels (z is 0).</summary>
    public Vector3 mousPos
    {
        get
        {
            var p = _platform.MousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
