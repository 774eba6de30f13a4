namespace OrbLegion.Platform.Raylib;

/// <summary>The display cannot give an OpenGL 3.3 context; the message names what it has.</summary>
public sealed class GraphicsUnavailableException(string? versionFound)
    : Exception($"Orb Legion needs OpenGL 3.3 or newer, but this display offers {(string.IsNullOrEmpty(versionFound) ? "no usable OpenGL (version unknown)" : "OpenGL " + versionFound)}. Update the graphics driver, or run with Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1).")
{
    public string? VersionFound { get; } = versionFound;
}
