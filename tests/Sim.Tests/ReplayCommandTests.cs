using System.Globalization;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// <c>play --record</c> and <c>play --replay</c>: a run replayed from its file sums up the same,
/// hash included, whatever else the host has (a sound card, another machine, the drawing a window
/// does each frame); a replay that goes elsewhere, or a file that is no replay, says so.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FileNamed(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_recorded_run_replays_to_the_same_summary_and_hash_without_the_bot()
    {
        var file = FileNamed("run.replay");
        var (code, output, error) = Run("play", "--level", "2", "--seed", "3", "--record", file);
        Assert.Equal((SimApp.Ok, ""), (code, error));
        var recorded = Lines(output)[^1];
        Assert.Contains("\"result\":\"win\"", recorded, StringComparison.Ordinal);

        var replay = Replay.Read(file);
        Assert.Equal((3, 2), (replay.Start.Seed, replay.Start.Level));
        var end = replay.End!.Value;
        Assert.EndsWith($",\"hash\":\"{RunHash.Hex(end.Hash)}\",\"trail\":\"{RunHash.Hex(end.Trail)}\"}}", recorded, StringComparison.Ordinal);

        var (again, replayed, replayError) = Run("play", "--replay", file);
        Assert.Equal((SimApp.Ok, ""), (again, replayError));
        Assert.Equal(recorded, Lines(replayed)[^1]);
        // The same game log, line for line: the same run.
        Assert.Equal(Lines(output), Lines(replayed));
    }

    [Fact]
    public void A_replay_that_goes_another_way_exits_6_and_a_damaged_one_5()
    {
        var file = FileNamed("run.replay");
        Assert.Equal(SimApp.Ok, Run("play", "--level", "1", "--record", file).Code);
        var lines = File.ReadAllLines(file);
        // One frame of the drag a few pixels further: the army ends elsewhere.
        var at = Array.FindIndex(lines, l => l.EndsWith(" H", StringComparison.Ordinal) && l.StartsWith("100 ", StringComparison.Ordinal));
        Assert.True(at > 0);
        var fields = lines[at].Split(' ');
        fields[2] = (float.Parse(fields[2], CultureInfo.InvariantCulture) + 40f).ToString(CultureInfo.InvariantCulture);
        lines[at] = string.Join(' ', fields);
        File.WriteAllLines(file, lines);

        var (code, _, error) = Run("play", "--replay", file);
        Assert.Equal(SimApp.ReplayDiffers, code);
        Assert.StartsWith($"{file}: the replay ended at ", error, StringComparison.Ordinal);

        lines[at] = "100 0.0166 garbage";
        File.WriteAllLines(file, lines);
        var (bad, output, badError) = Run("play", "--replay", file);
        Assert.Equal((SimApp.BadReplay, ""), (bad, output));
        Assert.Equal($"{file}: line {at + 1}: frame 100 needs its number, delta, x, y and pointer state", badError.Trim());
    }

    [Fact]
    public void A_recording_to_a_full_disk_warns_once_and_the_run_plays_on_unrecorded()
    {
        var (code, output, error) = Run("play", "--level", "1", "--record", "/dev/full");
        Assert.Equal((SimApp.Ok, ""), (code, error));
        var lines = Lines(output);
        Assert.Single(lines, l => l.StartsWith("warning: The recording to /dev/full could not be started: it could not be written (", StringComparison.Ordinal));
        Assert.StartsWith("{\"level\":1,\"result\":\"win\",", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("\"hash\"", lines[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("stored")]
    [InlineData("stored 0")]
    [InlineData("   ")]
    public void A_replay_cut_in_its_start_exits_5_with_one_line(string cut)
    {
        var file = FileNamed("cut.replay");
        File.WriteAllText(file, $"orb-legion-replay 1\nseed 1\nlevel 1\nscreen 540 960\nwindow focused 0\n{cut}");
        var (code, output, error) = Run("play", "--replay", file);
        Assert.Equal((SimApp.BadReplay, ""), (code, output));
        Assert.StartsWith(file, Assert.Single(Lines(error)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--level", "2")]
    [InlineData("--seed", "4")]
    [InlineData("--hold", null)]
    [InlineData("--record", "other.replay")]
    public void A_replay_takes_nothing_that_would_change_the_run(string option, string? value)
    {
        string[] args = value is null ? ["play", "--replay", "x.replay", option] : ["play", "--replay", "x.replay", option, value];
        var (code, _, error) = Run(args);
        Assert.Equal(SimApp.UsageError, code);
        Assert.StartsWith($"--replay plays the recorded input only, from where it was recorded: it takes no {option}.", error, StringComparison.Ordinal);
    }

    /// <summary>A sound card whose sounds end at once, unlike the silent device's timing.</summary>
    private sealed class ShortLivedAudio : IAudioDevice
    {
        public bool IsAvailable => true;

        public IAudioVoice? CreateVoice(AudioClip clip) => new Voice();

        private sealed class Voice : IAudioVoice
        {
            public bool IsPlaying => false;

            public float Volume { set { } }

            public float Pitch { set { } }

            public void Play() { }

            public void Pause() { }

            public void Resume() { }

            public void Stop() { }

            public void Dispose() { }
        }
    }

    /// <summary>What a window's renderer reads of the scene inside each frame: the render data and the overlay's layout.</summary>
    private sealed class ReadingRenderer(HostServices services) : IFrameRenderer
    {
        private readonly RenderFrame _frame = new();
        private readonly UiDrawList _ui = new();

        public void Draw(Scene scene)
        {
            _frame.Collect(scene, services.Get<QualitySettings>());
            _ui.Clear();
            scene.GetService<UiSystem>().FillDrawList(_ui);
        }
    }

    [Fact]
    public void A_replay_ends_the_same_on_another_machine_with_sound_and_drawing_and_elsewhere_with_another_seed()
    {
        var levels = LevelReader.LoadShipped().Levels;
        var replay = Replay.Read(Path.Combine(ReplayGoldens.DefaultFolder, "01.replay"));
        (ulong Hash, ulong Trail) Play(Replay r, Action<HostServicesBuilder>? machine)
        {
            var player = new ReplayPlayer(r);
            var host = new HeadlessHost(s => GameScene.Build(s, levels), configure: b =>
            {
                player.Configure(b);
                machine?.Invoke(b);
            });
            host.Loop.Renderer = new ReadingRenderer(host.Services);
            while (player.TryBeginFrame(host.Services, out var delta))
            {
                host.Input.Then(player.Poll);
                host.AdvanceFrame(delta);
                player.AfterFrame(host.Scene);
            }
            return (RunHash.Of(host.Scene).Value, player.Trail.Value);
        }

        var other = Play(replay, b =>
        {
            b.Set<IAudioDevice>(new ShortLivedAudio());
            b.Set(new DeviceInfo(systemMemoryMB: 2048, graphicsMemoryMB: 256));
            b.Set<IHapticsDevice>(new LoggedHapticsDevice(b.Get<DebugLog>()));
        });
        var end = replay.End!.Value;
        Assert.Equal((end.Hash, end.Trail), other);

        var reseeded = new Replay(replay.Start with { Seed = replay.Start.Seed + 1 }, replay.Frames, replay.End);
        Assert.NotEqual(end.Trail, Play(reseeded, null).Trail);
    }
}
