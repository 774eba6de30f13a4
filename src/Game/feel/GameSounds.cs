using OrbLegion.Platform;
using Vesk.Audio;

namespace OrbLegion.Game.Feel;

/// <summary>
/// The game's sounds, made by code once per run of the program (clips never change after they
/// are made), and the audio templates the audio manager pools by name.
/// </summary>
public sealed class GameSounds
{
    public const string Music = "Music";
    public const string Click = "Click";
    public const string CoinSound = "Coin";

    /// <summary>The pop of a ball joining the army.</summary>
    public const string Collect = "Collect";

    /// <summary>A ball taken by an obstacle.</summary>
    public const string Hit = "Hit";

    /// <summary>A ball dropping off the course.</summary>
    public const string Fall = "Fall";

    /// <summary>The run starts: the first touch.</summary>
    public const string Go = "Go";

    /// <summary>The level end takes the army into its run-out; also a card sliding in.</summary>
    public const string Whoosh = "Whoosh";

    public const string Splash = "Splash";
    public const string Win = "Win";
    public const string Fail = "Fail";

    // Effects do not need the full rate; it halves the work of making them.
    private const int Rate = 22_050;

    private static readonly Lazy<GameSounds> _shared = new(() => new GameSounds());

    public static GameSounds Shared => _shared.Value;

    /// <summary>
    /// Starts making <see cref="Shared"/> on a worker and returns at once: the sounds are made by
    /// code, the music most of all, while the start opens its window. The first use waits for it.
    /// </summary>
    public static void MakeAhead() => _ = Task.Run(() => _shared.Value);

    public GameSounds()
    {
        MusicClip = MakeMusic();
        ClickClip = new SoundSynth(0.08f, Rate)
            .Tone(0f, 0.05f, 1400f, Waveform.Triangle, 0.3f, release: 0.035f, endFrequency: 1000f)
            .ToClip(Click);
        CoinClip = new SoundSynth(0.3f, Rate)
            .Tone(0f, 0.08f, SoundSynth.NoteFrequency(88), Waveform.Square, 0.3f)
            .Tone(0.07f, 0.2f, SoundSynth.NoteFrequency(95), Waveform.Square, 0.3f, release: 0.15f)
            .ToClip(CoinSound);
        // A bubble's pop: a short upward chirp on a tick of noise.
        CollectClip = new SoundSynth(0.1f, Rate)
            .Noise(0f, 0.012f, 0.18f, release: 0.01f, seed: 3)
            .Tone(0f, 0.07f, 480f, Waveform.Sine, 0.45f, attack: 0.002f, release: 0.05f, endFrequency: 1250f)
            .Tone(0f, 0.05f, 960f, Waveform.Triangle, 0.08f, attack: 0.002f, release: 0.04f, endFrequency: 2200f)
            .ToClip(Collect);
        HitClip = new SoundSynth(0.2f, Rate)
            .Noise(0f, 0.14f, 0.45f, release: 0.11f, seed: 5)
            .Tone(0f, 0.16f, 190f, Waveform.Sine, 0.5f, release: 0.1f, endFrequency: 60f)
            .ToClip(Hit);
        // A cartoon drop: a whistle gliding down.
        FallClip = new SoundSynth(0.5f, Rate)
            .Tone(0f, 0.45f, 1100f, Waveform.Sine, 0.28f, attack: 0.02f, release: 0.15f, endFrequency: 260f)
            .Tone(0f, 0.45f, 1104f, Waveform.Triangle, 0.06f, attack: 0.02f, release: 0.15f, endFrequency: 262f)
            .ToClip(Fall);
        GoClip = new SoundSynth(0.25f, Rate)
            .Tone(0f, 0.07f, SoundSynth.NoteFrequency(79), Waveform.Triangle, 0.25f, release: 0.03f)
            .Tone(0.07f, 0.16f, SoundSynth.NoteFrequency(86), Waveform.Triangle, 0.25f, release: 0.1f)
            .ToClip(Go);
        WhooshClip = new SoundSynth(0.5f, Rate)
            .Noise(0f, 0.45f, 0.3f, attack: 0.2f, release: 0.25f, seed: 11)
            .Tone(0f, 0.45f, 260f, Waveform.Sine, 0.12f, attack: 0.2f, release: 0.25f, endFrequency: 720f)
            .ToClip(Whoosh);
        SplashClip = MakeSplash();
        WinClip = MakeWin();
        FailClip = MakeFail();
    }

    public AudioClip MusicClip { get; }
    public AudioClip ClickClip { get; }
    public AudioClip CoinClip { get; }
    public AudioClip CollectClip { get; }
    public AudioClip HitClip { get; }
    public AudioClip FallClip { get; }
    public AudioClip GoClip { get; }
    public AudioClip WhooshClip { get; }
    public AudioClip SplashClip { get; }
    public AudioClip WinClip { get; }
    public AudioClip FailClip { get; }

    /// <summary>The effect templates in pool order, with how many of each to make at start.</summary>
    public (Template Template, int Buffer)[] Effects() =>
    [
        (Template(Click, ClickClip), 3),
        (Template(CoinSound, CoinClip), 4),
        (Template(Collect, CollectClip), 8),
        (Template(Hit, HitClip), 4),
        (Template(Fall, FallClip), 3),
        (Template(Go, GoClip), 1),
        (Template(Whoosh, WhooshClip), 2),
        (Template(Splash, SplashClip), 1),
        (Template(Win, WinClip), 1),
        (Template(Fail, FailClip), 1),
    ];

    /// <summary>The background music: it loops and starts as soon as its instance exists, at the music's volume of the mix.</summary>
    public Template MusicTemplate() => Template(Music, MusicClip, loop: true, playOnCreated: true, volume: 0.45f, group: AudioGroup.Music);

    /// <summary>An audio object: a source with the clip, wrapped by <see cref="Audio"/>; an effect unless <paramref name="group"/> says otherwise.</summary>
    public static Template Template(string name, AudioClip clip, bool loop = false, bool playOnCreated = false, float volume = 1f, AudioGroup group = AudioGroup.Effects) => new(name, root =>
    {
        root.AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnCreated = playOnCreated, Volume = volume, Group = group });
        root.AddComponent<Audio>();
    });

    // Noise falling away over half a second, with a few bubbles rising through it.
    private static AudioClip MakeSplash()
    {
        var synth = new SoundSynth(0.8f, Rate)
            .Noise(0f, 0.6f, 0.5f, attack: 0.01f, release: 0.5f, seed: 21)
            .Tone(0f, 0.12f, 300f, Waveform.Sine, 0.35f, release: 0.08f, endFrequency: 90f);
        float[] bubbles = [0.12f, 0.2f, 0.27f, 0.36f, 0.45f];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var f = 500f + (i * 170f);
            synth.Tone(bubbles[i], 0.05f, f, Waveform.Sine, 0.16f, attack: 0.003f, release: 0.03f, endFrequency: f * 1.8f);
        }
        return synth.ToClip(Splash);
    }

    // Up the major chord and a ringing top chord: C E G, then C E G C together.
    private static AudioClip MakeWin()
    {
        const float step = 0.11f;
        var synth = new SoundSynth(1.3f, Rate);
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            synth.Tone(i * step, step, SoundSynth.NoteFrequency(run[i]), Waveform.Triangle, 0.24f, release: 0.04f);
            synth.Tone(i * step, step, SoundSynth.NoteFrequency(run[i] + 12), Waveform.Sine, 0.06f, release: 0.04f);
        }
        var at = run.Length * step;
        foreach (var note in (int[])[72, 76, 79, 84])
        {
            synth.Tone(at, 0.8f, SoundSynth.NoteFrequency(note), Waveform.Triangle, 0.13f, release: 0.5f);
        }
        synth.Tone(at, 0.8f, SoundSynth.NoteFrequency(96), Waveform.Sine, 0.05f, release: 0.6f);
        return synth.ToClip(Win);
    }

    // The sting: a thud, then a sagging "wah-wah" down a semitone at a time.
    private static AudioClip MakeFail()
    {
        const float step = 0.2f;
        var synth = new SoundSynth(1.1f, Rate)
            .Tone(0f, 0.18f, 150f, Waveform.Sine, 0.45f, release: 0.12f, endFrequency: 50f)
            .Noise(0f, 0.08f, 0.25f, release: 0.06f, seed: 9);
        int[] notes = [64, 63, 62];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var f = SoundSynth.NoteFrequency(notes[i]);
            var length = last ? 0.5f : step;
            synth.Tone(0.08f + (i * step), length, f, Waveform.Saw, 0.13f, attack: 0.03f, release: last ? 0.3f : 0.06f, endFrequency: last ? f * 0.94f : f);
            synth.Tone(0.08f + (i * step), length, f / 2f, Waveform.Triangle, 0.12f, attack: 0.03f, release: last ? 0.3f : 0.06f);
        }
        return synth.ToClip(Fail);
    }

    // Eight seconds at 120 beats a minute: a bouncy bass and a pentatonic tune over C, A minor, F and G.
    private static AudioClip MakeMusic()
    {
        const float beat = 0.5f;
        var synth = new SoundSynth(16 * beat, Rate);
        int[] roots = [48, 45, 41, 43];
        int[] tune = [72, 74, 76, 79, 76, 74, 72, 67, 69, 72, 74, 72, 69, 67, 69, 72];
        for (var bar = 0; bar < 4; bar++)
        {
            for (var b = 0; b < 4; b++)
            {
                var t = ((bar * 4) + b) * beat;
                synth.Tone(t, beat * 0.45f, SoundSynth.NoteFrequency(roots[bar] + (b % 2 == 0 ? 0 : 7)), Waveform.Triangle, 0.22f, release: 0.08f);
                // A soft tick on the off-beat keeps it moving.
                synth.Noise(t + (beat / 2f), 0.03f, 0.05f, release: 0.025f, seed: 31 + b);
            }
        }
        for (var i = 0; i < tune.Length; i++)
        {
            synth.Tone(i * beat, beat * 0.8f, SoundSynth.NoteFrequency(tune[i]), Waveform.Sine, 0.14f, attack: 0.01f, release: 0.12f);
        }
        return synth.ToClip(Music);
    }
}
