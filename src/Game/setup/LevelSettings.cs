using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Sits on a level made from a file: when the game manager shows the level, the leader takes the
/// level's steering band. One player object serves every level, so the band cannot be set on it.
/// </summary>
public sealed class LevelSettings : Behaviour
{
    /// <summary>Half the width of the strip the leader may be steered in; null keeps the leader's own.</summary>
    public float? MovementRange { get; init; }

    protected override void OnEnabled()
    {
        if (MovementRange is { } range && FindFirst<CleanPlayer>() is { } leader)
        {
            leader.movementRange = range;
        }
    }
}
