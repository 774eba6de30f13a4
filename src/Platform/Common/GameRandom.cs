namespace OrbLegion.Platform;

/// <summary>
/// The host's one seedable source of random numbers (xoshiro128**), so a run is reproducible
/// from its seed on every platform and .NET version.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed the numbers started from, as given to the constructor or the last <see cref="Reseed"/>: a replay starts from it.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // SplitMix32 spreads any seed, 0 included, over a state that is never all zero.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 reach both ends.
        var u = (NextUInt() >> 8) / 16777215f;
        return min + ((max - min) * u);
    }

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>An opaque colour with hue, saturation and value drawn from the given closed ranges (0..1).</summary>
    public Color ColorHsv(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f, float valueMin = 0f, float valueMax = 1f)
    {
        var h = Range(hueMin, hueMax);
        var s = Range(saturationMin, saturationMax);
        var v = Range(valueMin, valueMax);
        return Color.FromHsv(h, Math.Clamp(s, 0f, 1f), Math.Clamp(v, 0f, 1f));
    }

    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
