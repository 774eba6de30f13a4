using OrbLegion.Game.Themes;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Sits on a level made from a file: when the game manager shows the level, the scene takes the
/// level's theme: the main camera's sky and fog, the sun's colour, strength and angle, and the
/// clouds' colour. The course's colours and props are built into the level with it.
/// </summary>
public sealed class ThemeStage : Behaviour
{
    public ThemeLook? Look { get; init; }

    protected override void OnEnabled()
    {
        if (Look is not { } look)
        {
            return;
        }
        if (Camera.Main(Scene) is { } camera)
        {
            camera.Background = look.Background;
            camera.Sky = look.Sky;
        }
        if (FindFirst<Light>() is { } sun)
        {
            sun.Color = look.SunColor;
            sun.Intensity = look.SunIntensity;
            sun.Ambient = look.Ambient;
            sun.Transform.EulerAngles = look.SunAngles;
        }
        if (FindFirst<CloudDrift>() is { material: { } clouds })
        {
            clouds.Color = look.Clouds;
        }
    }
}
