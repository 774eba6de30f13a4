using System.Numerics;
using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// What a driver sees of a run: the scene as built, the army and the leader, the screen and the
/// frame count, and the scripted input it plays through. Any host will do: the Sim's headless one,
/// or a window whose input a tool has set to a script.
/// </summary>
public sealed class RunView
{
    private readonly Func<Scene> _scene;
    private readonly Func<GameScene> _game;

    /// <param name="services">The host's services (the screen, the clock).</param>
    /// <param name="scene">The scene the host runs now.</param>
    /// <param name="game">The game scene as last built.</param>
    /// <param name="input">The script the host reads its input from.</param>
    /// <param name="frameDelta">Seconds a frame of the run takes.</param>
    public RunView(HostServices services, Func<Scene> scene, Func<GameScene> game, ScriptedInput input, float frameDelta)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(input);
        Services = services;
        _scene = scene;
        _game = game;
        Input = input;
        Bot = new BotView(scene, () => Army, () => Leader, services.Get<Screen>(), input, frameDelta);
    }

    /// <summary>The same run as the game's bot sees it; its frame count is this view's.</summary>
    public BotView Bot { get; }

    public HostServices Services { get; }

    public Scene Scene => _scene();

    public GameScene Game => _game();

    public ExampleArmy Army => Game.Player.Army;

    /// <summary>How the run ended, once the win or the fail panel shows; null while it goes on.</summary>
    public RunResult? Ended =>
        Game.Overlay.WinPanel.GameObject.ActiveSelf ? RunResult.Win
        : Game.Overlay.FailPanel.GameObject.ActiveSelf ? RunResult.Fail
        : null;

    public CleanPlayer Leader => Game.Player.Leader;

    public ScriptedInput Input { get; }

    public Screen Screen => Services.Get<Screen>();

    /// <summary>Frames run since the course showed; 0 before the first.</summary>
    public int Frame
    {
        get => Bot.Frame;
        set => Bot.Frame = value;
    }

    public float FrameDelta => Bot.FrameDelta;

    /// <summary>Where a finger goes down on the screen when a driver has no reason to pick a place: low in the middle, clear of the buttons.</summary>
    public Vector2 RestPoint => Bot.RestPoint;
}
