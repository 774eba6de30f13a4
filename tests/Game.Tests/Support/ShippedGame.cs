using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Support;

/// <summary>
/// The whole game scene of the shipped levels, headless, on a store in memory, with a window of
/// its own: a test presses keys, the pad and buttons as a player would, and reads the scene as
/// loaded last.
/// </summary>
internal sealed class ShippedGame
{
    private static readonly LevelFolder Shipped = LevelReader.LoadShipped();

    public ShippedGame(IPreferenceStore? prefs = null, HostWindow? window = null, IAudioDevice? audio = null, DebugLog? log = null)
    {
        Assert.True(Shipped.IsValid, Shipped.FirstError?.ToString());
        Window = window ?? new HostWindow();
        Host = new HeadlessHost(s => Scene = GameScene.Build(s, Shipped.Levels), prefs: prefs ?? new MemoryPreferenceStore(), log: log, configure: b =>
        {
            b.Set(Window);
            if (audio is not null)
            {
                b.Set(audio);
            }
        });
        Host.Advance(2);
    }

    public HeadlessHost Host { get; }
    public HostWindow Window { get; }
    public ScriptedInput Input => Host.Input;

    /// <summary>The game scene as loaded last.</summary>
    public GameScene Scene { get; private set; } = null!;

    public GameOverlay Overlay => Scene.Overlay;
    public PauseMenu Pause => Scene.Pause;
    public Vesk.Runner.CleanPlayer Leader => Scene.Player.Leader;
    public UiSystem Ui => Host.Scene.GetService<UiSystem>();
    public int LevelStored => Host.Prefs.GetInt(Vesk.Base.PlayerProgression.LevelIDKey);

    /// <summary>Each key pressed and let go in turn, a tenth of a second apart, and every frame of it run.</summary>
    public ShippedGame Keys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            // A tenth of a second apart, as a person presses: sooner is a keyboard's repeat.
            Input.KeyPress(key).Wait(6);
        }
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Each pad button pressed and let go in turn, and every frame of it run.</summary>
    public ShippedGame Pad(params PadButtons[] buttons)
    {
        foreach (var button in buttons)
        {
            Input.PadPress(button).Wait(6);
        }
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Presses over the button's centre and holds there; the frame of the press runs.</summary>
    public ShippedGame PressOn(Button button)
    {
        var (x, y) = FlowScene.Centre(button.Rect);
        Input.PressAt(x, y);
        Host.AdvanceInput();
        return this;
    }

    public ShippedGame Tap(Button button)
    {
        var (x, y) = FlowScene.Centre(button.Rect);
        Input.Tap(x, y);
        Host.AdvanceInput();
        return this;
    }

    public ShippedGame Release()
    {
        Input.Release();
        Host.AdvanceInput();
        return this;
    }

    public ShippedGame Advance(int frames = 1)
    {
        Host.Advance(frames);
        return this;
    }

    public ShippedGame Seconds(double seconds)
    {
        Host.AdvanceSeconds(seconds);
        return this;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of them; false when it never did.</summary>
    public bool Until(Func<bool> done, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            if (done())
            {
                return true;
            }
            Host.Advance();
        }
        return done();
    }
}
