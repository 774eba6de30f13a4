using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Game.Themes;

/// <summary>What a theme is made of: the course's colours, the sky and its light, the clouds and the props.</summary>
public sealed record ThemeLook
{
    public required LevelTheme Theme { get; init; }

    public required CoursePalette Palette { get; init; }

    /// <summary>The camera's background: the sky's own colour, which also fills the shade.</summary>
    public required Color Background { get; init; }

    /// <summary>The gradient and the fog; null: the renderer's own blend of the background.</summary>
    public SkyLook? Sky { get; init; }

    public required Color SunColor { get; init; }

    public required float SunIntensity { get; init; }

    public required float Ambient { get; init; }

    /// <summary>Where the sun shines from, as the sun object's euler angles in degrees.</summary>
    public required Vector3 SunAngles { get; init; }

    /// <summary>The colour of the clouds under the course.</summary>
    public required Color Clouds { get; init; }

    /// <summary>What stands beside the course; <see cref="PropSet.None"/> for nothing.</summary>
    public required PropSet Props { get; init; }
}

/// <summary>The props a theme stands beside its courses.</summary>
public enum PropSet
{
    None,

    /// <summary>Layered sandstone mesas rising from below, cacti on their tops.</summary>
    Mesas,

    /// <summary>Snowy islands with pines, and ice crystals.</summary>
    Pines,
}
