namespace OrbLegion.Platform.Raylib;

/// <summary>No window with OpenGL 3.3 can be opened; the message names the version found, or why not.</summary>
public sealed class GraphicsUnavailableException(string? versionFound, string? why = null) : Exception(why is not null
    ? $"Orb Legion cannot open its window: {why}."
    : $"Orb Legion needs OpenGL 3.3 or newer, but this display offers {(string.IsNullOrEmpty(versionFound) ? "no usable OpenGL (version unknown)" : "only OpenGL " + versionFound)}. Update the graphics driver, or run with Mesa's software renderer (LIBGL_ALWAYS_SOFTWARE=1).");
