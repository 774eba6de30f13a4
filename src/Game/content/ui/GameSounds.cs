using OrbLegion.Platform;
using Vesk.Audio;

namespace OrbLegion.Game.Content;

/// <summary>
/// The game's sounds, made by code once per run of the program (clips never change after they
/// are made), and the audio templates the audio manager pools by name.
/// </summary>
public sealed class GameSounds
{
    public const string Music = "Music";
    public const string Click = "Click";
    public const string CoinSound = "Coin";
    public const string Collect = "Collect";
    public const string Hit = "Hit";
    public const string Win = "Win";
    public const string Fail = "Fail";

    // Effects do not need the full rate; it halves the work of making them.
    private const int Rate = 22_050;

    private static readonly Lazy<GameSounds> _shared = new(() => new GameSounds());

    public static GameSounds Shared => _shared.Value;

    public GameSounds()
    {
        MusicClip = MakeMusic();
        ClickClip = new SoundSynth(0.08f, Rate).Tone(0f, 0.06f, 1200f, Waveform.Triangle, 0.35f, release: 0.04f).ToClip(Click);
        CoinClip = new SoundSynth(0.3f, Rate)
            .Tone(0f, 0.08f, SoundSynth.NoteFrequency(88), Waveform.Square, 0.18f)
            .Tone(0.07f, 0.2f, SoundSynth.NoteFrequency(95), Waveform.Square, 0.18f, release: 0.15f)
            .ToClip(CoinSound);
        CollectClip = new SoundSynth(0.12f, Rate).Tone(0f, 0.1f, 520f, Waveform.Sine, 0.4f, endFrequency: 980f).ToClip(Collect);
        HitClip = new SoundSynth(0.18f, Rate).Noise(0f, 0.15f, 0.5f, release: 0.12f, seed: 5).Tone(0f, 0.12f, 180f, Waveform.Sine, 0.4f, endFrequency: 70f).ToClip(Hit);
        WinClip = Arpeggio(Win, [72, 76, 79, 84], 0.12f, Waveform.Triangle);
        FailClip = Arpeggio(Fail, [67, 63, 60, 55], 0.16f, Waveform.Saw, 0.16f);
    }

    public AudioClip MusicClip { get; }
    public AudioClip ClickClip { get; }
    public AudioClip CoinClip { get; }
    public AudioClip CollectClip { get; }
    public AudioClip HitClip { get; }
    public AudioClip WinClip { get; }
    public AudioClip FailClip { get; }

    /// <summary>The effect templates in pool order, with how many of each to make at start.</summary>
    public (Template Template, int Buffer)[] Effects() =>
    [
        (Template(Click, ClickClip), 3),
        (Template(CoinSound, CoinClip), 4),
        (Template(Collect, CollectClip), 8),
        (Template(Hit, HitClip), 4),
        (Template(Win, WinClip), 1),
        (Template(Fail, FailClip), 1),
    ];

    /// <summary>The background music: it loops and starts as soon as its instance exists.</summary>
    public Template MusicTemplate() => Template(Music, MusicClip, loop: true, playOnCreated: true, volume: 0.5f);

    /// <summary>An audio object: a source with the clip, wrapped by <see cref="Audio"/>.</summary>
    public static Template Template(string name, AudioClip clip, bool loop = false, bool playOnCreated = false, float volume = 1f) => new(name, root =>
    {
        root.AddComponent(new AudioSource { Clip = clip, Loop = loop, PlayOnCreated = playOnCreated, Volume = volume });
        root.AddComponent<Audio>();
    });

    private static AudioClip Arpeggio(string name, int[] notes, float step, Waveform wave, float volume = 0.22f)
    {
        var synth = new SoundSynth((notes.Length * step) + 0.3f, Rate);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            synth.Tone(i * step, last ? step + 0.25f : step, SoundSynth.NoteFrequency(notes[i]), wave, volume, release: last ? 0.22f : 0.04f);
        }
        return synth.ToClip(name);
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
            }
        }
        for (var i = 0; i < tune.Length; i++)
        {
            synth.Tone(i * beat, beat * 0.8f, SoundSynth.NoteFrequency(tune[i]), Waveform.Sine, 0.14f, attack: 0.01f, release: 0.12f);
        }
        return synth.ToClip(Music);
    }
}
