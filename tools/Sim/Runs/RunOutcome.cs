using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// What one run came to: the level (from 1), the result, the army's live balls when it ended, the
/// stored coins afterwards (a claim included), and the frames played up to the panel that ended it.
/// </summary>
public sealed record RunOutcome(int Level, RunResult Result, int Balls, int Coins, int Frames)
{
    /// <summary>Game time of the run, at the host's fixed frame.</summary>
    public double Seconds => Frames * HeadlessHost.DefaultFrameDelta;

    public static string ResultName(RunResult result) => result switch
    {
        RunResult.Win => "win",
        RunResult.Fail => "fail",
        _ => "timeout",
    };

    /// <summary>The one summary line: <c>{"level":1,"result":"win","balls":40,"coins":100,"frames":900}</c>.</summary>
    public string ToJson() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"result\":\"{ResultName(Result)}\",\"balls\":{Balls},\"coins\":{Coins},\"frames\":{Frames}}}");
}
