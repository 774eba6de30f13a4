using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// What one run came to: the level (from 1), the result, the army's live balls when it ended, the
/// stored coins afterwards (a claim included), and the frames played up to the panel that ended it.
/// </summary>
public sealed record RunOutcome(int Level, RunResult Result, int Balls, int Coins, int Frames)
{
    /// <summary>The hash of where a recorded or replayed run stopped (<see cref="RunHash"/>); null for a run that was neither.</summary>
    public string? Hash { get; init; }

    /// <summary>The trail of the way a recorded or replayed run went (<see cref="RunTrail"/>); null for a run that was neither.</summary>
    public string? Trail { get; init; }

    /// <summary>The stars a won run earned on the win card (1 to 3); null for a run that was not won.</summary>
    public int? Stars { get; init; }

    /// <summary>The frame (counted as <see cref="Frames"/> is) on which the army failed, for a run that was lost; null otherwise.</summary>
    public int? FailedFrame { get; init; }

    /// <summary>Seconds the run had been running when it was lost; null when it was not.</summary>
    public double? LostAfter => FailedFrame * HeadlessHost.DefaultFrameDelta;

    /// <summary>Game time of the run, at the host's fixed frame.</summary>
    public double Seconds => Frames * HeadlessHost.DefaultFrameDelta;

    public static string ResultName(RunResult result) => result switch
    {
        RunResult.Win => "win",
        RunResult.Fail => "fail",
        _ => "timeout",
    };

    /// <summary>
    /// The one summary line: <c>{"level":1,"result":"win","balls":40,"coins":100,"frames":900}</c>,
    /// with <c>"stars":3</c> after the frames for a won run, and <c>"hash":"0123456789abcdef","trail":"fedcba9876543210"</c> after that when there are.
    /// </summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"result\":\"{ResultName(Result)}\",\"balls\":{Balls},\"coins\":{Coins},\"frames\":{Frames}{(Stars is { } stars ? $",\"stars\":{stars}" : "")}{(Hash is null ? "" : $",\"hash\":\"{Hash}\"")}{(Trail is null ? "" : $",\"trail\":\"{Trail}\"")}}}");
}
