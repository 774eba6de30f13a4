namespace OrbLegion.Sim.Runs;

/// <summary>Presses at the start and holds to the end without a drag: the sphere rolls straight down the middle.</summary>
public sealed class HoldDriver : Driver
{
    public override string Name => "hold";

    public override void Frame(RunView run)
    {
        if (run.Frame == 0)
        {
            run.Input.PressAt(run.RestPoint.X, run.RestPoint.Y);
        }
    }
}
