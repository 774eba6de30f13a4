using OrbLegion.Platform;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The fail card's words: what ended the run, as the army booked it, and what to do about it.
/// Read from the army's state when the card opens.
/// </summary>
public sealed class FailReason : Behaviour
{
    public const string Default = "So close! One more go?";

    internal UiText? reason;
    internal UiText? tip;

    /// <summary>What the card says now.</summary>
    public string Shown => reason?.Text ?? "";

    public static (string Reason, string Tip) WordsFor(RunFailCause cause) => cause switch
    {
        RunFailCause.Fell => ("Your balls fell off!", "Hold to roll over holes and edges"),
        RunFailCause.Wall => ("A wall took your last balls!", "Let go before walls to slip through"),
        RunFailCause.Obstacle => ("Obstacles got your last balls!", "Steer round the red posts and bars"),
        RunFailCause.Collector => ("The pit swallowed your army!", "Keep out of the spiked pits"),
        RunFailCause.Gate => ("A minus gate took your last balls!", "Pick the blue and green gates"),
        RunFailCause.Boss => ("The big wall was too strong!", "Gather more balls than its number"),
        _ => (Default, ""),
    };

    protected override void OnEnabled()
    {
        var army = FindFirst<ExampleArmy>();
        var (words, advice) = WordsFor(army is { Failed: true } ? army.FailedBy : RunFailCause.None);
        reason?.Text = words;
        tip?.Text = advice;
    }
}
