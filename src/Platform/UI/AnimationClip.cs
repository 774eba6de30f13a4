namespace OrbLegion.Platform;

/// <summary>A key of an animation track: a value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>How a track moves between keys.</summary>
public enum KeyBlend
{
    Linear,
    /// <summary>Eases in and out of every key (smoothstep).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One property of one rectangle over time; <see cref="Path"/> names the rectangle by child names from the animator's object ("" for the object itself, "Panel/Icon" below it).</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string path, UiProperty property, KeyBlend blend, IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        Path = path;
        Property = property;
        Blend = blend;
        _keys = [.. keys.OrderBy(k => k.Time)];
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        }
        foreach (var k in _keys)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f || !float.IsFinite(k.Value))
            {
                throw new ArgumentException($"Key ({k.Time}, {k.Value}) of '{path}' {property} must be finite with a time not below 0.", nameof(keys));
            }
        }
    }

    public string Path { get; }
    public UiProperty Property { get; }
    public KeyBlend Blend { get; }
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>: the first key's before it starts, the last key's after it ends.</summary>
    public float Sample(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (time > b.Time)
            {
                continue;
            }
            var a = _keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            t = Blend switch
            {
                KeyBlend.Smooth => t * t * (3f - (2f * t)),
                KeyBlend.Step => t >= 1f ? 1f : 0f,
                _ => t,
            };
            return a.Value + ((b.Value - a.Value) * t);
        }
        return _keys[^1].Value;
    }
}

/// <summary>A short animation of overlay rectangles: tracks of keys, played by an <see cref="Animator"/> state.</summary>
public sealed class AnimationClip(string name)
{
    private readonly List<AnimationTrack> _tracks = [];

    public string Name { get; } = name;

    /// <summary>A looping clip starts again after its length; one that does not holds its last values.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The time of the last key of any track; a clip of one pose is 0 long.</summary>
    public float Length { get; private set; }

    /// <summary>Adds a track of keys given as time, value pairs.</summary>
    public AnimationClip Add(string path, UiProperty property, params (float Time, float Value)[] keys) =>
        Add(path, property, KeyBlend.Smooth, keys);

    public AnimationClip Add(string path, UiProperty property, KeyBlend blend, params (float Time, float Value)[] keys)
    {
        var track = new AnimationTrack(path, property, blend, keys.Select(k => new Keyframe(k.Time, k.Value)));
        _tracks.Add(track);
        Length = Math.Max(Length, track.EndTime);
        return this;
    }

    public override string ToString() => Name;
}
