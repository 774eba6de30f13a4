namespace OrbLegion.Platform;

/// <summary>Fills in the input of a new frame: the device in a window, a script in tests.</summary>
public interface IInputSource
{
    /// <summary><paramref name="frame"/> holds last frame's state with its edges cleared.</summary>
    void Poll(InputFrame frame);
}
