using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Game.Themes;

/// <summary>The game's three themes, each a chapter's look.</summary>
public static class ThemeLooks
{
    /// <summary>Today's look: the colours the course kit has always had, the rig's blue sky and sun, white clouds.</summary>
    public static readonly ThemeLook Meadow = new()
    {
        Theme = LevelTheme.Meadow,
        Palette = new CoursePalette
        {
            Ground = Color.FromBytes(146, 226, 150),
            GroundStripe = Color.FromBytes(124, 210, 138),
            Curb = Color.FromBytes(255, 255, 255),
            Hole = Color.FromBytes(14, 16, 38),
            HoleRim = Color.FromBytes(90, 96, 160),
            HoleWall = [Color.FromBytes(74, 80, 138), Color.FromBytes(48, 52, 100), Color.FromBytes(28, 31, 66)],
            Metal = Color.FromBytes(214, 224, 238),
            MetalDark = Color.FromBytes(120, 132, 156),
            SteelPlate = Color.FromBytes(162, 174, 198),
            Track = Color.FromBytes(74, 78, 104),
            FinishLight = Color.FromBytes(255, 255, 255),
            FinishDark = Color.FromBytes(60, 64, 110),
            PoolFloor = Color.FromBytes(255, 228, 168),
            Post = Color.FromBytes(255, 255, 255),
            BallMark = Color.FromBytes(255, 255, 236),
        },
        Background = Color.FromBytes(72, 160, 245),
        SunColor = new Color(1f, 0.97f, 0.9f),
        SunIntensity = 1f,
        Ambient = 0.5f,
        SunAngles = new Vector3(52f, -28f, 0f),
        Clouds = new Color(1f, 1f, 1f),
        Props = PropSet.None,
    };

    /// <summary>Sandstone at dusk: warm bands of rock, an orange horizon under a violet sky, a low sun ahead, mesas.</summary>
    public static readonly ThemeLook Canyon = new()
    {
        Theme = LevelTheme.Canyon,
        Palette = new CoursePalette
        {
            Ground = Color.FromBytes(246, 210, 150),
            GroundStripe = Color.FromBytes(236, 192, 132),
            Curb = Color.FromBytes(196, 92, 70),
            Hole = Color.FromBytes(34, 14, 20),
            HoleRim = Color.FromBytes(150, 78, 62),
            HoleWall = [Color.FromBytes(126, 62, 52), Color.FromBytes(88, 40, 38), Color.FromBytes(54, 24, 28)],
            Metal = Color.FromBytes(236, 214, 196),
            MetalDark = Color.FromBytes(146, 104, 92),
            SteelPlate = Color.FromBytes(196, 158, 136),
            Track = Color.FromBytes(108, 64, 58),
            FinishLight = Color.FromBytes(255, 248, 236),
            FinishDark = Color.FromBytes(112, 48, 62),
            PoolFloor = Color.FromBytes(255, 214, 150),
            Post = Color.FromBytes(255, 246, 232),
            BallMark = Color.FromBytes(255, 248, 226),
        },
        Background = Color.FromBytes(214, 128, 150),
        Sky = new SkyLook(Color.FromBytes(84, 58, 150), Color.FromBytes(178, 104, 156), Color.FromBytes(190, 112, 150), 70f, 190f),
        SunColor = new Color(1f, 0.82f, 0.62f),
        SunIntensity = 1.05f,
        Ambient = 0.5f,
        SunAngles = new Vector3(30f, -22f, 0f),
        Clouds = Color.FromBytes(255, 196, 178),
        Props = PropSet.Mesas,
    };

    /// <summary>Snow by night: white and ice-blue bands, a deep blue sky paling at the horizon, moonlight, pines and ice.</summary>
    public static readonly ThemeLook Frost = new()
    {
        Theme = LevelTheme.Frost,
        Palette = new CoursePalette
        {
            Ground = Color.FromBytes(250, 252, 255),
            GroundStripe = Color.FromBytes(222, 234, 252),
            Curb = Color.FromBytes(120, 196, 255),
            Hole = Color.FromBytes(8, 12, 36),
            HoleRim = Color.FromBytes(96, 130, 210),
            HoleWall = [Color.FromBytes(70, 98, 170), Color.FromBytes(42, 60, 120), Color.FromBytes(22, 32, 74)],
            Metal = Color.FromBytes(200, 232, 255),
            MetalDark = Color.FromBytes(84, 108, 156),
            SteelPlate = Color.FromBytes(150, 178, 214),
            Track = Color.FromBytes(58, 72, 120),
            FinishLight = Color.FromBytes(240, 250, 255),
            FinishDark = Color.FromBytes(36, 58, 128),
            PoolFloor = Color.FromBytes(196, 220, 246),
            Post = Color.FromBytes(232, 244, 255),
            BallMark = Color.FromBytes(255, 255, 255),
        },
        Background = Color.FromBytes(60, 90, 170),
        Sky = new SkyLook(Color.FromBytes(8, 12, 40), Color.FromBytes(22, 34, 82), Color.FromBytes(28, 42, 94), 55f, 165f),
        SunColor = new Color(0.84f, 0.9f, 1f),
        SunIntensity = 1.05f,
        Ambient = 0.6f,
        SunAngles = new Vector3(48f, 30f, 0f),
        Clouds = Color.FromBytes(70, 92, 150),
        Props = PropSet.Pines,
    };

    public static ThemeLook For(LevelTheme theme) => theme switch
    {
        LevelTheme.Canyon => Canyon,
        LevelTheme.Frost => Frost,
        _ => Meadow,
    };
}
