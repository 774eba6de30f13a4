namespace OrbLegion.Sim.Proof;

/// <summary>What the game shows, as the fuzz tells its states apart; each has a way out that some input takes.</summary>
public enum FuzzScreen
{
    /// <summary>The tap-to-start panel: a press starts the run.</summary>
    Ready,

    /// <summary>The run goes on; it ends by itself at the water or when the army is lost.</summary>
    Running,

    /// <summary>The settings panel is open (over the start or the run): Esc or its button shuts it.</summary>
    Settings,

    /// <summary>The shop over the start screen: its close button, Esc or B shuts it.</summary>
    Shop,

    /// <summary>The pause card: Esc or resume goes back, quit closes the window.</summary>
    Paused,

    /// <summary>The win panel: claim or no thanks loads the next level.</summary>
    Won,

    /// <summary>The fail panel: skip or retry loads the next scene; watch plays the bot's run.</summary>
    Failed,

    /// <summary>The watch from the fail panel: the bot's run plays in the game's place; a tap or Esc goes back to the panel, and so does the run's end.</summary>
    Watching,
}
