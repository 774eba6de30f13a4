using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The ring under a loose ball: it shows while its ball lies on the loose-ball layer and goes for
/// good once the ball has left it (joined the army, or been taken), so a ball the army carries
/// trails no ring. Once gone it costs nothing.
/// </summary>
public sealed class LooseBallMark : Behaviour
{
    protected override void OnPhysicsStep()
    {
        if (Transform.Parent is not { } ball || ball.GameObject.Layer != GameLayers.LooseBall)
        {
            GameObject.SetActive(false);
        }
    }
}
