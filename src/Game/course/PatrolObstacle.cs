using OrbLegion.Game;
using OrbLegion.Platform;

/// <summary>Moves an obstacle back and forth between two points, one leg every <see cref="patrollingTime"/> seconds, for as long as the scene lives.</summary>
public class PatrolObstacle : Vesk.BaseBehaviour.BaseBehaviour
{
    internal float patrollingTime;
    internal Transform? Point1;
    internal Transform? Point2;
    internal Transform? obstacle;

    protected override void OnStarted()
    {
        base.OnStarted();
        Patrol();
    }

    private void Patrol()
    {
        if (!CanPatrol() || !Point2.Alive())
        {
            return;
        }
        obstacle!.MoveTo(Point2.Position, patrollingTime).SetEase(Ease.Linear).OnComplete(ReturnLeg);
    }

    private void ReturnLeg()
    {
        if (!CanPatrol() || !Point1.Alive())
        {
            return;
        }
        obstacle!.MoveTo(Point1.Position, patrollingTime).SetEase(Ease.Linear).OnComplete(Patrol);
    }

    /// <summary>A leg needs a time above 0 (else the legs would follow each other without end) and its three transforms.</summary>
    private bool CanPatrol()
    {
        if (!(patrollingTime > 0f) || !float.IsFinite(patrollingTime))
        {
            ContentWarnings.Once(this, "patrol:time:" + Name, $"PatrolObstacle on '{Name}': a leg time of {patrollingTime.ToString(System.Globalization.CultureInfo.InvariantCulture)} s; the obstacle stays where it is.");
            return false;
        }
        if (!obstacle.Alive() || !Point1.Alive() || !Point2.Alive())
        {
            ContentWarnings.Once(this, "patrol:points:" + Name, $"PatrolObstacle on '{Name}': no obstacle or patrol point set; the obstacle stays where it is.");
            return false;
        }
        return true;
    }
}
