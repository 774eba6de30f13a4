namespace OrbLegion.Platform;

/// <summary>
/// How a recording was closed: the frames it holds, the <see cref="RunHash"/> of where the run
/// stood after the last of them, and the <see cref="RunTrail"/> of the way it went there.
/// </summary>
public readonly record struct ReplayEnd(int Frames, ulong Hash, ulong Trail);
