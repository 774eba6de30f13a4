namespace OrbLegion.ClaimLoop;

/// <summary>One kill: how long after the claim it came, the last stage the game reported, and what the store held afterwards.</summary>
public sealed record KillRound(int Number, double DelayMs, string Moment, string Outcome, int CoinsBefore, int CoinsAfter, int LevelBefore, int LevelAfter);
