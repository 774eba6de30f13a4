using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;

namespace Vesk.Audio;

/// <summary>
/// Plays sounds by name from pools of instances made at start, one pool per template (the
/// template's name is the sound's name), and keeps the background music. A finished sound goes
/// back to its pool; looping ones handed out by <see cref="Play"/> stay out, in a list that
/// <see cref="MuteSfx"/> reaches.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    /// <summary>Set in the scene: the template of the music object. The music itself must play on creation; the manager never starts it.</summary>
    public Template? BackgroundMusicTemplate;

    /// <summary>The manager's own music instance, made at creation from <see cref="BackgroundMusicTemplate"/>.</summary>
    public Audio? BackgroundMusic;

    public float lowPitchRange = 0.95f;
    public float highPitchRange = 1.05f;
    public Template[] audioClipPrefabs = [];
    public List<Audio>[] pooledObjects = [];
    public int[] amountToBuffer = [];
    public int defaultBufferAmount = 3;

    private List<Audio> loopAudioList = [];
    private bool muteSfx;

    public bool MuteSfx
    {
        get => muteSfx;
        set
        {
            muteSfx = value;
            foreach (var audio in loopAudioList)
            {
                audio.Mute = value;
            }
        }
    }

    public bool MuteMusic
    {
        get => BackgroundMusic is { } music && music.Mute;
        set
        {
            if (BackgroundMusic is { } music)
            {
                music.Mute = value;
            }
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        loopAudioList = [];
        if (BackgroundMusicTemplate is { } template)
        {
            var music = Instantiate(template);
            BackgroundMusic = music.GetComponent<Audio>();
            music.Transform.SetParent(Transform);
        }
    }

    // Without the base step (it is empty): the pools are filled here, once.
    protected override void OnStarted()
    {
        pooledObjects = new List<Audio>[audioClipPrefabs.Length];
        for (var i = 0; i < audioClipPrefabs.Length; i++)
        {
            pooledObjects[i] = [];
            var n = i < amountToBuffer.Length ? amountToBuffer[i] : defaultBufferAmount;
            for (var k = 0; k < n; k++)
            {
                PoolObject(Create(i));
            }
        }
    }

    /// <summary>An instance of the sound named <paramref name="audioType"/>: from its pool, or new unless <paramref name="onlyPooled"/>; none for an unknown name.</summary>
    public Audio? GetAudioForType(string audioType, bool onlyPooled)
    {
        var index = IndexOf(audioType);
        if (index < 0)
        {
            return null;
        }
        var pool = pooledObjects[index];
        if (pool.Count == 0)
        {
            return onlyPooled ? null : Create(index);
        }
        var audio = pool[0];
        pool.RemoveAt(0);
        audio.Transform.SetParent(null);
        audio.Active();
        return audio;
    }

    /// <summary>Takes an instance back into the pool of the template its name names; an instance of no template is left where it is.</summary>
    public void PoolObject(Audio audio)
    {
        loopAudioList.Remove(audio);
        var index = IndexOf(audio.Name);
        if (index < 0)
        {
            return;
        }
        var pool = pooledObjects[index];
        if (pool.Contains(audio))
        {
            // Already back: a second return would hand the same instance out twice.
            return;
        }
        audio.Passive();
        audio.Transform.SetParent(Transform);
        pool.Add(audio);
    }

    /// <summary>Plays the sound named <paramref name="audioType"/> at its own pitch; a looping one joins the looping list. None for an unknown name.</summary>
    public Audio? Play(string audioType, float volume)
    {
        var audio = GetAudioForType(audioType, false);
        if (audio is null)
        {
            return null;
        }
        if (audio.Loop)
        {
            loopAudioList.Add(audio);
        }
        ReturnWhenDone(audio);
        audio.Mute = muteSfx;
        audio.Volume = volume;
        audio.Play();
        return audio;
    }

    /// <summary>Plays the sound named <paramref name="audioType"/> at a random pitch within the range; never joins the looping list. None for an unknown name.</summary>
    public Audio? PlaySfx(string audioType, float volume)
    {
        var audio = GetAudioForType(audioType, false);
        if (audio is null)
        {
            return null;
        }
        ReturnWhenDone(audio);
        audio.Mute = muteSfx;
        audio.Volume = volume;
        audio.Pitch = Random.Range(lowPitchRange, highPitchRange);
        audio.Play();
        return audio;
    }

    private void ReturnWhenDone(Audio audio)
    {
        // One subscription per instance, however often it is played: it goes back once per finished play.
        var back = audio.poolReturn ??= () => PoolObject(audio);
        audio.Completed -= back;
        audio.Completed += back;
    }

    private Audio Create(int index)
    {
        var template = audioClipPrefabs[index];
        var go = Instantiate(template);
        go.Name = template.Name;
        return go.GetComponent<Audio>() ?? throw new InvalidOperationException($"Sound template '{template.Name}' has no Audio component.");
    }

    private int IndexOf(string audioType)
    {
        for (var i = 0; i < audioClipPrefabs.Length; i++)
        {
            if (string.Equals(audioClipPrefabs[i].Name, audioType, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
