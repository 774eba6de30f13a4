using System.Text;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Support;

/// <summary>
/// The whole game scene on levels written for a test: a straight course 200 long with the pieces
/// given, the level end and the water at its end. A test reads as: build, start, hold, advance, assert.
/// </summary>
internal sealed class LevelGame
{
    public HeadlessHost Host { get; private set; } = null!;
    public Scene Scene => Host.Scene;
    public IPreferenceStore Prefs => Host.Prefs;

    /// <summary>The game scene as loaded last: a retry or the next level builds it anew.</summary>
    public GameScene Game { get; private set; } = null!;

    public ExampleArmy Army => Game.Player.Army;

    /// <summary>A level of the course with <paramref name="pieces"/> (JSON objects, one a string) between the start and the level end at 170.</summary>
    public static LevelFile Level(params string[] pieces)
    {
        var text = $$"""
            {
              "name": "Test",
              "length": 200,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 180 },
                {{string.Concat(pieces.Select(p => p + ",\n"))}}
                { "kind": "levelEnd", "z": 170, "length": 10 },
                { "kind": "water", "z": 180, "length": 20 },
              ],
            }
            """;
        var result = LevelReader.Parse(Encoding.UTF8.GetBytes(text), "test.json");
        Assert.True(result.IsValid, result.Error?.ToString());
        return result.Level;
    }

    /// <summary>The game on <paramref name="levels"/>, at level <paramref name="levelID"/> (0 is the first), its first frame run.</summary>
    public static LevelGame Start(IReadOnlyList<LevelFile> levels, int levelID = 0, IPreferenceStore? prefs = null, int balls = GameScene.StartAmount)
    {
        var store = prefs ?? new MemoryPreferenceStore();
        if (levelID != 0)
        {
            store.SetInt("levelID", levelID);
        }
        var game = new LevelGame();
        game.Host = new HeadlessHost(scene => game.Game = GameScene.Build(scene, levels, startAmount: balls), prefs: store);
        game.Host.Advance();
        return game;
    }

    public LevelGame Advance(int frames = 1)
    {
        Host.Advance(frames);
        return this;
    }

    public LevelGame Seconds(double seconds)
    {
        Host.AdvanceSeconds(seconds);
        return this;
    }

    /// <summary>A tap in the middle of the screen, away from every button: the run starts, the finger lifts.</summary>
    public LevelGame Tap()
    {
        Host.Input.Tap(Stage.Middle.X, Stage.Middle.Y);
        Host.AdvanceInput();
        return this;
    }

    public LevelGame Press(float x = 270f)
    {
        Host.Input.PressAt(x, Stage.Middle.Y);
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Moves the finger, held or not, to <paramref name="x"/> over <paramref name="frames"/> frames.</summary>
    public LevelGame MoveTo(float x, int frames = 10)
    {
        Host.Input.MoveTo(x, Stage.Middle.Y, frames);
        Host.AdvanceInput();
        return this;
    }

    public LevelGame Release()
    {
        Host.Input.Release();
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Frames until <paramref name="until"/> holds, at most <paramref name="maxSeconds"/>; false when it never did.</summary>
    public bool AdvanceUntil(Func<bool> until, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / Host.FrameDelta);
        for (var i = 0; i < frames && !until(); i++)
        {
            Host.Advance();
        }
        return until();
    }

    /// <summary>The leader's place along the course.</summary>
    public float LeaderZ => Game.Player.Leader.Transform.Position.Z;
}
