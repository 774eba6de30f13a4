namespace OrbLegion.Game.Autoplay;

/// <summary>The chosen way ahead, one entry a slice of <see cref="Planner.SliceLength"/> from the army: where to be across, and in which shape.</summary>
public sealed class Plan(float[] x, ArmyMode[] mode, float cost)
{
    public float[] X { get; } = x;

    public ArmyMode[] Mode { get; } = mode;

    /// <summary>Balls it expects to lose, less those it expects to gather, weighted; a run-ending way costs thousands.</summary>
    public float Cost { get; } = cost;
}
