namespace OrbLegion.Platform.Tests.Loop;

/// <summary>
/// An interlude takes the host's frames from the one after it is asked for until it is over; the
/// host's scene is held as it stands meanwhile (not stepped, its clock still, its voices paused)
/// and takes the very frame the interlude is found over in.
/// </summary>
public class InterludeTests
{
    /// <summary>Counts the frames its scene runs, and asks for an interlude when R goes down.</summary>
    private sealed class Counter : Behaviour
    {
        public int Frames { get; private set; }

        public Func<Interlude>? OnR { get; set; }

        public bool Asked { get; private set; }

        protected override void OnFrame()
        {
            Frames++;
            if (OnR is { } start && Input.GetKeyDown(Key.R))
            {
                Asked = Host.Get<InterludeSlot>().Begin(start);
            }
        }
    }

    /// <summary>A scene of its own for a set number of frames, noting the host's keys it was given.</summary>
    private sealed class Counted : Interlude
    {
        private readonly GameLoop _loop;
        private readonly int _frames;

        public Counted(int frames)
        {
            _frames = frames;
            _loop = new GameLoop(s => Counter = s.CreateObject("Inner").AddComponent(new Counter()), HostServices.Create(), new ScriptedInput());
        }

        public Counter Counter { get; private set; } = null!;

        public Scene Scene => _loop.Scene;

        public List<bool> EscapeSeen { get; } = [];

        public bool Ended { get; private set; }

        public override bool IsOver => Counter.Frames >= _frames;

        public override void Frame(double realDelta, Input hostInput, IFrameRenderer? renderer)
        {
            EscapeSeen.Add(hostInput.GetKey(Key.Escape));
            _loop.Frame(realDelta);
        }

        public override void End()
        {
            Ended = true;
            _loop.Shutdown();
        }
    }

    [Fact]
    public void An_interlude_begins_after_the_frame_that_asks_takes_the_frames_and_gives_them_back_when_over()
    {
        Counted? inner = null;
        Counter? outer = null;
        var host = new HeadlessHost(s => outer = s.CreateObject("Outer").AddComponent(new Counter { OnR = () => inner = new Counted(5) }));
        host.Advance(3);
        host.Input.KeyDown(Key.R);
        host.Advance();
        Assert.True(outer!.Asked);
        Assert.NotNull(inner);
        // Asked for in that frame, begun after it: the host's scene ran it to the end.
        Assert.Equal(4, outer.Frames);
        Assert.Same(host.Scene, Scene.Current);
        Assert.False(host.Interludes.Begin(() => new Counted(1)));

        var time = host.Time.GameTime;
        host.Input.KeyDown(Key.Escape);
        host.Advance(5);
        Assert.Equal(4, outer.Frames);
        Assert.Equal(time, host.Time.GameTime);
        Assert.Equal(5, inner.Counter.Frames);
        // The host's input is read for it every frame, as the game's is not.
        Assert.Equal([true, true, true, true, true], inner.EscapeSeen);
        Assert.Same(host.Scene, Scene.Current);
        Assert.False(inner.Ended);

        // Found over as the next frame begins: ended, and the host's scene runs that frame.
        host.Advance();
        Assert.True(inner.Ended);
        Assert.Null(host.Interludes.Playing);
        Assert.Equal(5, outer.Frames);
        Assert.Equal(5, host.Interludes.FramesTaken);
        Assert.Empty(inner.Scene.Roots);
    }

    private sealed class Voice : IAudioVoice
    {
        public List<string> Calls { get; } = [];

        public bool IsPlaying { get; private set; }

        public float Volume { set { } }

        public float Pitch { set { } }

        public void Play() => Note("play", true);

        public void Pause() => Note("pause", false);

        public void Resume() => Note("resume", true);

        public void Stop() => Note("stop", false);

        public void Dispose() => Calls.Add("dispose");

        private void Note(string call, bool playing)
        {
            Calls.Add(call);
            IsPlaying = playing;
        }
    }

    private sealed class Device : IAudioDevice
    {
        public List<Voice> Voices { get; } = [];

        public bool IsAvailable => true;

        public IAudioVoice? CreateVoice(AudioClip clip)
        {
            var voice = new Voice();
            Voices.Add(voice);
            return voice;
        }
    }

    [Fact]
    public void The_held_scene_s_sounds_are_paused_while_the_interlude_plays_and_go_on_after()
    {
        var device = new Device();
        AudioSource? music = null;
        var host = new HeadlessHost(s =>
        {
            music = s.CreateObject("Music").AddComponent(new AudioSource { Clip = AudioClip.FromFloat("tune", 8000, 1, new float[8000]), Loop = true });
        }, configure: b => b.Set<IAudioDevice>(device));
        host.Advance();
        music!.Play();
        host.Advance();
        var voice = Assert.Single(device.Voices);
        Assert.Equal(["play"], voice.Calls.Where(c => c != "dispose"));

        Assert.True(host.Interludes.Begin(() => new Counted(3)));
        host.Advance();
        Assert.Equal(["play", "pause"], voice.Calls);
        Assert.True(music.IsPlaying, "the source's own state is left as it was");
        host.Advance(4);
        Assert.Equal(["play", "pause", "resume"], voice.Calls);
        Assert.True(voice.IsPlaying);
    }
}
