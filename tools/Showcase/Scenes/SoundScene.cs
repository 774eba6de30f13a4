using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// Sounds made by code: a four-second music loop that starts with the page, and effects played
/// from buttons. Music controls cover play, pause, stop, pitch, mute and volume; each source's
/// state is shown live, so the page reads the same with a sound card or silent.
/// </summary>
public sealed class SoundScene : IShowcaseScene
{
    private const float Beat = 0.5f;

    private static readonly Color _back = Color.FromBytes(44, 36, 92);
    private static readonly Color _card = Color.FromBytes(255, 255, 255, 30);
    private static readonly Color _green = Color.FromBytes(76, 196, 92);
    private static readonly Color _orange = Color.FromBytes(255, 150, 40);
    private static readonly Color _pink = Color.FromBytes(240, 84, 140);
    private static readonly Color _blue = Color.FromBytes(70, 150, 255);
    private static readonly Color _violet = Color.FromBytes(150, 110, 255);

    public string Name => "Sound";

    public void Build(Scene scene)
    {
        var log = scene.Log;
        var canvas = UiBuilder.CreateCanvas(scene, "Overlay");
        var root = canvas.Transform;
        UiBuilder.AddImage(canvas.Rect, _back);
        var title = UiBuilder.CreateRect(root, "Title", new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -205f));
        UiBuilder.AddText(title, "Sound showcase", 92f, Color.White, outlineWidth: 5f, outlineColor: Color.Black);
        var device = UiBuilder.CreateRect(root, "Device", new Vector2(0.5f, 1f), new Vector2(1000f, 70f), new Vector2(0f, -300f));
        UiBuilder.AddText(device, scene.Host.Get<IAudioDevice>().IsAvailable ? "Audio device open" : "No audio device: running silent", 44f, new Color(1f, 1f, 1f, 0.75f));

        var music = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = MusicLoop(), Loop = true, PlayOnCreated = true, Volume = 0.7f });
        BuildMusicCard(root, music, log);

        var effects = new (string Name, AudioClip Clip, Color Color)[]
        {
            ("Coin", CoinSound(), _orange),
            ("Pop", PopSound(), _blue),
            ("Hit", HitSound(), _pink),
            ("Splash", SplashSound(), _blue),
            ("Win", WinJingle(), _green),
            ("Fail", FailSound(), _violet),
        };
        var card = UiBuilder.CreateRect(root, "Effects", new Vector2(0.5f, 0f), new Vector2(1000f, 760f), new Vector2(0f, 480f));
        UiBuilder.AddImage(card, _card, cornerRadius: 48f);
        var heading = UiBuilder.CreateRect(card.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -60f));
        UiBuilder.AddText(heading, "Effects", 60f, Color.White);
        var sources = new List<(string, AudioSource)> { ("Music", music) };
        for (var i = 0; i < effects.Length; i++)
        {
            var (name, clip, color) = effects[i];
            var source = scene.CreateObject(name).AddComponent(new AudioSource { Clip = clip });
            sources.Add((name, source));
            var position = new Vector2(-310f + ((i % 3) * 310f), i < 3 ? 120f : -110f);
            var button = UiBuilder.CreateButton(card.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(280f, 180f), position, color, name.ToUpperInvariant(), 52f);
            button.OnClick.AddListener(() =>
            {
                source.Play();
                log.Message($"Sound: {name} ({clip.Length:0.00} s)");
            });
        }
        var status = UiBuilder.CreateRect(card.Transform, "Status", new Vector2(0.5f, 0f), new Vector2(940f, 120f), new Vector2(0f, 90f));
        var statusText = UiBuilder.AddText(status, "", 40f, new Color(1f, 1f, 1f, 0.85f));
        canvas.GameObject.AddComponent(new SourceStatus { Text = statusText, Sources = sources });
    }

    private static void BuildMusicCard(Transform root, AudioSource music, DebugLog log)
    {
        var card = UiBuilder.CreateRect(root, "MusicCard", new Vector2(0.5f, 1f), new Vector2(1000f, 680f), new Vector2(0f, -690f));
        UiBuilder.AddImage(card, _card, cornerRadius: 48f);
        var heading = UiBuilder.CreateRect(card.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -60f));
        UiBuilder.AddText(heading, "Music loop", 60f, Color.White);

        var play = UiBuilder.CreateButton(card.Transform, "Play", new Vector2(0.5f, 1f), new Vector2(280f, 160f), new Vector2(-310f, -210f), _green, sprite: null);
        AddIcon(play.Rect, IconShape.Play);
        play.OnClick.AddListener(() =>
        {
            if (music.IsPaused)
            {
                music.UnPause();
            }
            else
            {
                music.Play();
            }
            log.Message("Music: play");
        });
        var pause = UiBuilder.CreateButton(card.Transform, "Pause", new Vector2(0.5f, 1f), new Vector2(280f, 160f), new Vector2(0f, -210f), _orange);
        AddIcon(pause.Rect, IconShape.Pause);
        pause.OnClick.AddListener(() =>
        {
            music.Pause();
            log.Message("Music: pause");
        });
        var stop = UiBuilder.CreateButton(card.Transform, "Stop", new Vector2(0.5f, 1f), new Vector2(280f, 160f), new Vector2(310f, -210f), _pink);
        AddIcon(stop.Rect, IconShape.Cross);
        stop.OnClick.AddListener(() =>
        {
            music.Stop();
            log.Message("Music: stop");
        });

        float[] pitches = [0.5f, 1f, 1.5f, 2f];
        for (var i = 0; i < pitches.Length; i++)
        {
            var pitch = pitches[i];
            var b = UiBuilder.CreateButton(card.Transform, $"Pitch {pitch}", new Vector2(0.5f, 1f), new Vector2(200f, 120f), new Vector2(-345f + (i * 230f), -400f), _blue, $"{pitch}x", 52f);
            b.OnClick.AddListener(() =>
            {
                music.Pitch = pitch;
                log.Message($"Music: pitch {pitch}");
            });
        }

        var mute = UiBuilder.CreateButton(card.Transform, "Mute", new Vector2(0.5f, 1f), new Vector2(140f, 140f), new Vector2(-410f, -565f), _violet);
        var muteIcon = AddIcon(mute.Rect, IconShape.SoundOn);
        var soundOn = muteIcon.Sprite;
        var soundOff = SpriteFactory.Icon(IconShape.SoundOff, 110);
        mute.OnClick.AddListener(() =>
        {
            music.Mute = !music.Mute;
            muteIcon.Sprite = music.Mute ? soundOff : soundOn;
            log.Message(music.Mute ? "Music: muted" : "Music: unmuted");
        });
        var volume = UiBuilder.CreateSlider(card.Transform, "Volume", new Vector2(0.5f, 1f), new Vector2(640f, 48f), new Vector2(110f, -565f), new Color(1f, 1f, 1f, 0.3f), _violet, Color.White);
        volume.Value = music.Volume;
        volume.OnValueChanged.AddListener(() => music.Volume = volume.Value);
    }

    private static Image AddIcon(RectTransform parent, IconShape shape)
    {
        var rect = UiBuilder.CreateRect(parent.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(110f, 110f));
        var image = UiBuilder.AddImage(rect, Color.White, SpriteFactory.Icon(shape, 110));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Two bars at 120 beats a minute: a bass line, an arpeggio, a kick and a hat, seamless when looped.</summary>
    public static AudioClip MusicLoop()
    {
        var synth = new SoundSynth(8 * Beat);
        // C, A minor, F, G: one chord a beat pair.
        int[][] chords = [[48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62]];
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var t0 = bar * 2 * Beat;
            synth.Tone(t0, 2 * Beat - 0.02f, SoundSynth.NoteFrequency(chord[0]), Waveform.Triangle, 0.35f, 0.01f, 0.15f);
            for (var step = 0; step < 4; step++)
            {
                var note = chord[1 + (step % 3)] + (step == 3 ? 12 : 0);
                synth.Tone(t0 + (step * Beat / 2f), (Beat / 2f) - 0.02f, SoundSynth.NoteFrequency(note), Waveform.Square, 0.09f, 0.004f, 0.08f);
            }
        }
        for (var beat = 0; beat < 8; beat++)
        {
            var t = beat * Beat;
            if (beat % 2 == 0)
            {
                synth.Tone(t, 0.14f, 150f, Waveform.Sine, 0.6f, 0.002f, 0.1f, endFrequency: 45f);
            }
            synth.Noise(t + (Beat / 2f), 0.05f, 0.12f, 0.001f, 0.04f, seed: beat + 1);
        }
        return synth.ToClip("Music loop");
    }

    public static AudioClip CoinSound() => new SoundSynth(0.3f)
        .Tone(0f, 0.08f, 988f, Waveform.Square, 0.25f, 0.002f, 0.02f)
        .Tone(0.08f, 0.22f, 1319f, Waveform.Square, 0.25f, 0.002f, 0.18f)
        .ToClip("Coin");

    public static AudioClip PopSound() => new SoundSynth(0.14f)
        .Tone(0f, 0.14f, 700f, Waveform.Sine, 0.6f, 0.002f, 0.1f, endFrequency: 180f)
        .ToClip("Pop");

    public static AudioClip HitSound() => new SoundSynth(0.25f)
        .Noise(0f, 0.2f, 0.5f, 0.001f, 0.18f, seed: 3)
        .Tone(0f, 0.25f, 220f, Waveform.Sine, 0.5f, 0.002f, 0.2f, endFrequency: 60f)
        .ToClip("Hit");

    public static AudioClip SplashSound() => new SoundSynth(0.7f)
        .Noise(0f, 0.7f, 0.45f, 0.02f, 0.6f, seed: 9)
        .Tone(0f, 0.3f, 400f, Waveform.Sine, 0.15f, 0.01f, 0.25f, endFrequency: 900f)
        .ToClip("Splash");

    public static AudioClip WinJingle()
    {
        var synth = new SoundSynth(1f);
        int[] notes = [60, 64, 67, 72];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? 0.55f : 0.13f;
            synth.Tone(i * 0.13f, length, SoundSynth.NoteFrequency(notes[i]), Waveform.Triangle, 0.45f, 0.004f, length * 0.6f);
            synth.Tone(i * 0.13f, length, SoundSynth.NoteFrequency(notes[i] + 12), Waveform.Square, 0.06f, 0.004f, length * 0.6f);
        }
        return synth.ToClip("Win");
    }

    public static AudioClip FailSound() => new SoundSynth(0.8f)
        .Tone(0f, 0.8f, 392f, Waveform.Saw, 0.25f, 0.01f, 0.3f, endFrequency: 98f)
        .ToClip("Fail", SampleFormat.Pcm16);

    /// <summary>Writes each source's state, live: playing (with its position), paused or stopped.</summary>
    private sealed class SourceStatus : Behaviour
    {
        public UiText? Text { get; set; }
        public List<(string Name, AudioSource Source)> Sources { get; set; } = [];

        protected override void OnFrame()
        {
            var parts = Sources.Select(s => s.Source.IsPlaying
                ? $"{s.Name} {s.Source.PlaybackTime:0.0}s"
                : s.Source.IsPaused ? $"{s.Name} paused" : null).Where(p => p is not null);
            var line = string.Join("   ", parts);
            Text!.Text = line.Length == 0 ? "All quiet" : "Playing: " + line;
        }
    }
}
