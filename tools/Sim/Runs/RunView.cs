using System.Numerics;
using OrbLegion.Game.Content;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Sim.Runs;

/// <summary>What a driver sees of a run: the scene as built, the army and the leader, the screen and the frame count.</summary>
public sealed class RunView
{
    private readonly Func<GameScene> _game;

    internal RunView(HeadlessHost host, Func<GameScene> game)
    {
        Host = host;
        _game = game;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameScene Game => _game();

    public ExampleArmy Army => Game.Player.Army;

    public CleanPlayer Leader => Game.Player.Leader;

    public ScriptedInput Input => Host.Input;

    public Screen Screen => Host.Services.Get<Screen>();

    /// <summary>Frames run since the course showed; 0 before the first.</summary>
    public int Frame { get; internal set; }

    public float FrameDelta => (float)Host.FrameDelta;

    /// <summary>Where a finger goes down on the screen when a driver has no reason to pick a place: low in the middle, clear of the buttons.</summary>
    public Vector2 RestPoint => new(Screen.Width / 2f, Screen.Height * 0.75f);
}
