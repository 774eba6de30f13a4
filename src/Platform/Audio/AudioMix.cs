namespace OrbLegion.Platform;

/// <summary>
/// The host's master volumes, one per <see cref="AudioGroup"/>, 0 to 1: every source reaches the
/// device at its own volume times its group's. They outlive scene loads; a change reaches the
/// sources playing in the same frame (with the audio, after the overlay's input), and the others
/// when they next play or resume.
/// </summary>
public sealed class AudioMix
{
    private readonly float[] _volumes = [1f, 1f];

    /// <summary>The group's volume; set, it is clamped to 0 to 1, and a value that is not a number is ignored.</summary>
    public float this[AudioGroup group]
    {
        get => _volumes[(int)group];
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            var v = Math.Clamp(value, 0f, 1f);
            if (_volumes[(int)group] != v)
            {
                _volumes[(int)group] = v;
                Version++;
            }
        }
    }

    /// <summary>Counts the changes, so the audio system sees one without being told.</summary>
    internal int Version { get; private set; }
}
