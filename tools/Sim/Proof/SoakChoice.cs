namespace OrbLegion.Sim.Proof;

/// <summary>How one run of the soak goes: won and claimed, won and taken once, lost and retried, lost and skipped, or left mid-run.</summary>
public enum SoakChoice
{
    Claim,
    NoThanks,
    Retry,
    Skip,
    Quit,
}
