using OrbLegion.Sim.Bot;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// Plays a run through the real input path: before every frame it may queue that frame's pointer
/// (down, held, moved, up) on the host's scripted input, and nothing else.
/// </summary>
public abstract class Driver
{
    /// <summary>The name the tools print: "bot", "idle", "hold".</summary>
    public abstract string Name { get; }

    /// <summary>Whether the driver taps claim when the win panel opens.</summary>
    public virtual bool ClaimsWin => false;

    /// <summary>Called before each frame of the run, from the first frame the course shows to the panel that ends it.</summary>
    public abstract void Frame(RunView run);

    /// <summary>The drivers the tools know, by name; null for an unknown name.</summary>
    public static Driver? Named(string name) => name switch
    {
        "bot" => new BotDriver(),
        "idle" => new IdleDriver(),
        "hold" => new HoldDriver(),
        _ => null,
    };

    public static IReadOnlyList<string> Names { get; } = ["bot", "idle", "hold"];
}
