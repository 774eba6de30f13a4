using OrbLegion.Game.Autoplay;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Bot;

/// <summary>
/// The bot as the tools drive it: the game's own <see cref="BotPilot"/> (the one the fail card's
/// watch plays with) at the finger, and a claim when the run is won.
/// </summary>
public sealed class BotDriver : Driver
{
    /// <summary>The fastest drag, pixels a frame.</summary>
    public const float MaxPixelsPerFrame = BotPilot.MaxPixelsPerFrame;

    private readonly BotPilot _pilot = new();

    public override string Name => "bot";

    public override bool ClaimsWin => true;

    /// <summary>The plan of the last frame, for a tool that shows it.</summary>
    public Plan? LastPlan => _pilot.LastPlan;

    public override void Frame(RunView run) => _pilot.Frame(run.Bot);
}
