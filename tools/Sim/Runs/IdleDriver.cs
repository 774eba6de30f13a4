namespace OrbLegion.Sim.Runs;

/// <summary>Taps once to start and never touches again: the army walks spread, straight down the middle.</summary>
public sealed class IdleDriver : Driver
{
    public override string Name => "idle";

    public override void Frame(RunView run)
    {
        if (run.Frame == 0)
        {
            run.Input.Tap(run.RestPoint.X, run.RestPoint.Y);
        }
    }
}
