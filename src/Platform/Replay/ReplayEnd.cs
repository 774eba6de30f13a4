namespace OrbLegion.Platform;

/// <summary>How a recording was closed: the frames it holds and the <see cref="RunHash"/> of where the run stood after the last of them.</summary>
public readonly record struct ReplayEnd(int Frames, ulong Hash);
