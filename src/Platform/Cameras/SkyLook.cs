namespace OrbLegion.Platform;

/// <summary>
/// A sky of a scene's own, when the blend the renderer makes from the camera's background will
/// not do (a dusk, a night): the colour overhead and at the horizon, and the fog that far things
/// fade into, from <see cref="FogStart"/> to <see cref="FogEnd"/> units from the eye.
/// </summary>
public sealed record SkyLook(Color Zenith, Color Horizon, Color Fog, float FogStart, float FogEnd);
