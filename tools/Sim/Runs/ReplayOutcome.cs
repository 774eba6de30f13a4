using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// What a replay came to: the run as <c>play</c> sums it up (the level, the first panel to open
/// and the balls then, the coins after, the frames up to the panel), the hash of where the run
/// stood when that panel opened (null when none did), where everything stood after the last
/// frame, the trail of the way there, the stored values at the end, and whether it ended where its
/// recording did and went the same way (null when the file was cut off and holds no end).
/// </summary>
public sealed record ReplayOutcome(RunOutcome Run, RunHash? AtRunEnd, RunHash Final, ulong Trail, IReadOnlyDictionary<string, int> Stored, bool? MatchesRecording);
