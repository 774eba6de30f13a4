using OrbLegion.Game;
using OrbLegion.Platform;

/// <summary>
/// An obstacle with a trigger volume that takes balls out of the army: in counted mode at most
/// <see cref="CollisionCount"/> balls of the sphere (agent off); unlimited, every ball or only
/// those of the sphere.
/// </summary>
public class CountedObstacle : Behaviour
{
    public bool CollisionCountEnabled;
    public bool AgentEnabled;
    public int CollisionCount;
    public int collisionActualCount;

    protected override void OnTriggerEntered(Collider collision)
    {
        var go = collision.GameObject;
        if (go.Tag != GameTags.Ball || go.GetComponent<Player>() is not { } ball)
        {
            return;
        }
        // A spread ball walks with its agent on; the sphere's balls have theirs off.
        var walking = ball.agent is { Enabled: true };
        if (CollisionCountEnabled)
        {
            if (collisionActualCount >= CollisionCount || walking)
            {
                return;
            }
            Log.Message("DESTROY!");
            collisionActualCount++;
        }
        else
        {
            if (AgentEnabled && walking)
            {
                return;
            }
            Log.Message("DESTROY!");
        }
        ball.DestroyBall(Transform);
    }
}
