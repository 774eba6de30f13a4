using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// What the bot sees of a run: the scene shown, its army and leader, the screen, how many frames
/// the run has had, and the scripted input it plays through. The host is any: the tools' headless
/// one, or the game's watch in the window.
/// </summary>
public sealed class BotView
{
    private readonly Func<Scene> _scene;
    private readonly Func<ExampleArmy> _army;
    private readonly Func<CleanPlayer> _leader;

    /// <param name="scene">The scene the host runs now.</param>
    /// <param name="army">The army of the scene as last built.</param>
    /// <param name="leader">Its leader.</param>
    /// <param name="screen">The host's screen.</param>
    /// <param name="input">The script the host reads its input from.</param>
    /// <param name="frameDelta">Seconds a frame of the run takes.</param>
    public BotView(Func<Scene> scene, Func<ExampleArmy> army, Func<CleanPlayer> leader, Screen screen, ScriptedInput input, float frameDelta)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(army);
        ArgumentNullException.ThrowIfNull(leader);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(input);
        _scene = scene;
        _army = army;
        _leader = leader;
        Screen = screen;
        Input = input;
        FrameDelta = frameDelta;
    }

    public Scene Scene => _scene();

    public ExampleArmy Army => _army();

    public CleanPlayer Leader => _leader();

    public Screen Screen { get; }

    public ScriptedInput Input { get; }

    /// <summary>Frames run since the course showed; 0 before the first.</summary>
    public int Frame { get; set; }

    public float FrameDelta { get; }

    /// <summary>Where a finger goes down on the screen when a driver has no reason to pick a place: low in the middle, clear of the buttons.</summary>
    public Vector2 RestPoint => new(Screen.Width / 2f, Screen.Height * 0.75f);
}
