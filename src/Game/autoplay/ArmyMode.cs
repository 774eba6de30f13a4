namespace OrbLegion.Game.Autoplay;

/// <summary>The army's two shapes, as the finger chooses them: held (the sphere, steerable) or spread (rings, straight on).</summary>
public enum ArmyMode
{
    Held,
    Spread,
}
