using System.Globalization;
using System.Text;

namespace OrbLegion.ClaimLoop;

/// <summary>Every kill of a <see cref="KillRounds"/> run, the faults found, and the table of outcomes by moment.</summary>
public sealed class KillReport
{
    public List<KillRound> Rounds { get; } = [];

    public List<string> Faults { get; } = [];

    /// <summary>The stretch of time after the claim in which the kills were spread, measured on a run that was not killed.</summary>
    public double WindowMs { get; set; }

    /// <summary>The part of <see cref="WindowMs"/> from the tap to the end of the claim's two writes, in which every other kill falls.</summary>
    public double WritesMs { get; set; }

    public int Seed { get; set; }

    public string Summary()
    {
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        text.AppendLine(invariant, $"{Rounds.Count} kills (seed {Seed}) at random times after the claim's tap: half within the {WritesMs:F1} ms to the end of its two writes, half within the {WindowMs:F1} ms to the next level's run; {Faults.Count} faults.");
        var outcomes = KillRounds.Outcomes;
        var width = Math.Max(KillRounds.Moments.Max(m => m.Length), "moment of the kill".Length);
        text.Append("moment of the kill".PadRight(width));
        foreach (var outcome in outcomes)
        {
            text.Append(" | ").Append(outcome);
        }
        text.AppendLine();
        foreach (var moment in KillRounds.Moments)
        {
            var here = Rounds.Where(r => r.Moment == moment).ToList();
            text.Append(moment.PadRight(width));
            foreach (var outcome in outcomes)
            {
                text.Append(" | ").Append(here.Count(r => r.Outcome == outcome).ToString(invariant).PadLeft(outcome.Length));
            }
            text.AppendLine();
        }
        foreach (var fault in Faults)
        {
            text.AppendLine("fault: " + fault);
        }
        return text.ToString().TrimEnd();
    }
}
