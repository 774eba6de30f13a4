namespace OrbLegion.Sim.Runs;

/// <summary>How a run ended: the win panel opened, the fail panel opened, or neither within the frames allowed.</summary>
public enum RunResult
{
    Win,
    Fail,
    Timeout,
}
