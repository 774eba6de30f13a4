namespace OrbLegion.Game.Levels;

/// <summary>What floats in the water at the end of a level.</summary>
public enum FloaterItem
{
    Ball,
    Prop,
}
