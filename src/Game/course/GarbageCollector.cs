using OrbLegion.Game;
using OrbLegion.Platform;

/// <summary>A collector zone: the army entering it fails the run; balls entering it freeze where they are.</summary>
public class GarbageCollector : Vesk.BaseBehaviour.BaseBehaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        Log.Message("GarbageCollectorStart");
        other.GameObject.GetComponent<ExampleArmy>()?.FailPlayer(RunFailCause.Collector);
        other.GameObject.GetComponent<Player>()?.StopBall();
    }
}
