using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>Where an effect shows: nothing, a pop where a loose ball joins, or a trail behind the army.</summary>
public enum EffectStyle
{
    None,
    Pop,
    Trail,
}

/// <summary>Which colours an effect's particles take.</summary>
public enum EffectColours
{
    /// <summary>The effect's own colours, in turn.</summary>
    Own,
    /// <summary>The colour of the ball it comes from.</summary>
    Ball,
    /// <summary>A hue that goes round the wheel as the run goes on.</summary>
    Rainbow,
}

/// <summary>
/// A pop or a trail as particle bursts: how many particles a pop throws (or a trail drops a
/// second), how fast, how big, how long they live and how they fall (below 0 they rise).
/// </summary>
public sealed record EffectLook(EffectStyle Style, EffectColours Colouring, IReadOnlyList<Color> Colors, int Count, float Speed, float Size, float Lifetime, float Gravity)
{
    public static readonly EffectLook Nothing = new(EffectStyle.None, EffectColours.Own, [], 0, 0f, 0f, 0f, 0f);
}
