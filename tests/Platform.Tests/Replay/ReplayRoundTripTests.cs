using System.Numerics;
using System.Text.RegularExpressions;

namespace OrbLegion.Platform.Tests;

/// <summary>
/// A run recorded frame by frame and played back on a fresh host ends where it did, to the bit:
/// the deltas (a stall among them), the pointer, the keys, the screen, the window's focus, the
/// seed and the stored values are all that decide it, and each of them does.
/// </summary>
public sealed class ReplayRoundTripTests
{
    /// <summary>Moves by everything a replay carries, and drops a ball through the fixed steps.</summary>
    private sealed class Walker : Behaviour
    {
        private int _losses;

        // As the game's pause does: only the losses from the load on count.
        protected override void OnCreated() => _losses = Host.Get<HostWindow>().FocusLosses;

        protected override void OnFrame()
        {
            var p = Transform.Position;
            var screen = Host.Get<Screen>();
            var window = Host.Get<HostWindow>();
            if (Input.GetMouseButton(0))
            {
                p.X += Input.MousePosition.X * Time.DeltaTime;
            }
            if (Input.GetMouseButtonDown(0) || Input.GetKeyUp(Key.Left))
            {
                p.Y += 1f;
            }
            if (Input.GetKey(Key.Space))
            {
                p.Y += Random.Range(0f, 1f);
            }
            if (Input.GetKeyDown(Key.PadA) || Input.GetKey(Key.PadRight))
            {
                p.Y -= 0.25f;
            }
            p.Z = (screen.Width * 0.001f) + Time.RealTimeSinceStartup + Host.Get<IPreferenceStore>().GetInt("start");
            if (window.FocusLosses != _losses)
            {
                _losses = window.FocusLosses;
                p.Y += 100f;
            }
            Transform.Position = p;
        }
    }

    private static void Build(Scene scene)
    {
        scene.CreateObject("walker").AddComponent<Walker>();
        scene.CreateObject("floor").AddComponent(new BoxCollider { Size = new Vector3(20f, 1f, 20f) });
        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent<Rigidbody>();
    }

    /// <summary>The recorded host's frames: the delta of each, and what happens before it.</summary>
    private static IEnumerable<(double Delta, Action<HeadlessHost> Before)> Script()
    {
        static void Nothing(HeadlessHost _) { }
        yield return (1.0 / 60, Nothing);
        yield return (1.0 / 60, h => h.Input.PressAt(120f, 300f));
        for (var i = 0; i < 20; i++)
        {
            yield return (0.0125 + (i * 0.0011), h => h.Input.MoveTo(120f + (i * 7.5f), 300f - i));
        }
        yield return (1.0 / 60, h => h.Input.KeyDown(Key.Space).KeyDown(Key.Left));
        // A stall: capped for the game, whole for real time.
        yield return (0.75, Nothing);
        yield return (0, Nothing);
        yield return (1.0 / 30, h => h.Input.KeyUp(Key.Left));
        // A pad: A held with the stick pushed right, which also slides the pointer.
        yield return (1.0 / 60, h => h.Input.Pad(new GamepadState(PadButtons.A, new Vector2(0.9f, 0.1f)), frames: 3).Pad(GamepadState.None));
        yield return (1.0 / 60, h => h.Services.Get<Screen>().Width = 720);
        yield return (1.0 / 60, h => h.Services.Get<HostWindow>().IsFocused = false);
        yield return (1.0 / 60, h => h.Services.Get<HostWindow>().IsFocused = true);
        yield return (1.0 / 60, h => h.Input.Release().KeyUp(Key.Space));
        for (var i = 0; i < 30; i++)
        {
            yield return (1.0 / 60, Nothing);
        }
    }

    private static (string Text, List<ReplayFrame> Frames, (RunHash Hash, ulong Trail) End) Record()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("start", 3);
        var host = new HeadlessHost(Build, seed: 77, prefs: prefs);
        var text = new StringWriter();
        var recorder = new ReplayRecorder(text, ReplayStart.Of(host.Services, level: 2));
        var frames = new List<ReplayFrame>();
        foreach (var (delta, before) in Script())
        {
            before(host);
            host.AdvanceFrame(delta);
            recorder.Capture(host.Scene);
            frames.Add(ReplayFrame.Capture(host.Services));
        }
        var end = recorder.Finish(host.Scene);
        Assert.NotNull(end);
        return (text.ToString(), frames, (end.Value, recorder.Trail.Value));
    }

    private static (RunHash Hash, ulong Trail) Play(Replay replay)
    {
        var player = new ReplayPlayer(replay);
        var host = new HeadlessHost(Build, seed: 1, configure: player.Configure);
        while (player.TryBeginFrame(host.Services, out var delta))
        {
            host.Input.Then(player.Poll);
            host.AdvanceFrame(delta);
            player.AfterFrame(host.Scene);
        }
        Assert.Equal(replay.End is null ? null : (replay.End.Value.Hash == RunHash.Of(host.Scene).Value && replay.End.Value.Trail == player.Trail.Value), player.EndsAsRecorded(host.Scene));
        return (RunHash.Of(host.Scene), player.Trail.Value);
    }

    [Fact]
    public void A_recorded_run_reads_back_frame_for_frame_and_replays_to_the_same_hash()
    {
        var (text, frames, end) = Record();
        var replay = ReplayReader.Parse(text, "run.replay");

        Assert.Equal(frames, replay.Frames);
        Assert.Equal(new ReplayEnd(frames.Count, end.Hash.Value, end.Trail), replay.End);
        Assert.Equal((77, 2, 540, 960), (replay.Start.Seed, replay.Start.Level, replay.Start.ScreenWidth, replay.Start.ScreenHeight));
        Assert.Equal(new Dictionary<string, int> { ["start"] = 3 }, replay.Start.Stored);
        // The script did reach every part of a frame.
        Assert.Contains(frames, f => f.Delta == 0.75);
        Assert.Contains(frames, f => f.KeyState(Key.Left) == ButtonState.Up);
        Assert.Contains(frames, f => f.KeyState(Key.PadA) == (ButtonState.Down | ButtonState.Held));
        Assert.Contains(frames, f => f.KeyState(Key.PadRight) == ButtonState.Up);
        Assert.Contains(frames, f => f.ScreenWidth == 720);
        Assert.Equal(1, frames[^1].FocusLosses);

        Assert.Equal(end, Play(replay));
    }

    public static TheoryData<string, string, string> Changes() => new()
    {
        { "the seed", "seed 77", "seed 78" },
        { "a stored value", "stored 3 \"start\"", "stored 4 \"start\"" },
        { "a stall", " 0\\.75 ", " 0.5 " },
        { "a pointer position", " 127\\.5 ", " 128.5 " },
        { "a key let go", "Left:U", "Left:H" },
        { "the screen", "screen=720x960", "screen=721x960" },
        { "the focus loss", @" window=\S+", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_any_one_part_of_the_recording_leads_elsewhere(string what, string from, string to)
    {
        var (text, _, end) = Record();
        Assert.True(Regex.IsMatch(text, from), $"{what}: '{from}' is not in the recording");
        var changed = Regex.Replace(text, from, to);
        var (hash, trail) = Play(ReplayReader.Parse(changed, "run.replay"));
        Assert.NotEqual((end.Hash.Value, end.Trail), (hash.Value, trail));
    }

    [Fact]
    public void A_window_that_lost_its_focus_before_the_scene_loaded_counts_only_the_losses_after()
    {
        var (text, _, end) = Record();
        var replay = ReplayReader.Parse(text, "run.replay");
        // A window comes up having lost its focus twice already: the replay still sees one loss more, not three.
        var player = new ReplayPlayer(replay);
        var host = new HeadlessHost(Build, configure: b =>
        {
            player.Configure(b);
            var window = b.Get<HostWindow>();
            window.IsFocused = false;
            window.IsFocused = true;
            window.IsFocused = false;
        });
        player.ApplyStart(host.Services);
        var window = host.Services.Get<HostWindow>();
        Assert.True(window.IsFocused);
        while (player.TryBeginFrame(host.Services, out var delta))
        {
            host.Input.Then(player.Poll);
            host.AdvanceFrame(delta);
            player.AfterFrame(host.Scene);
        }
        Assert.Equal(3, window.FocusLosses);
        Assert.True(player.EndsAsRecorded(host.Scene));
    }
}
