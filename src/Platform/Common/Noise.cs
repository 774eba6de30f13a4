namespace OrbLegion.Platform;

/// <summary>Smooth gradient noise, the same for every run and platform.</summary>
public static class Noise
{
    // Largest magnitude of 2D gradient noise with unit gradients, sqrt(1/2): scaling by it fills 0..1.
    private const float PeakAmplitude = 0.70710677f;

    private static readonly byte[] Permutation = BuildPermutation();

    // Eight unit directions, every 45 degrees.
    private static readonly float[] GradientX = [1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f, 0f, 0.70710677f];
    private static readonly float[] GradientY = [0f, 0.70710677f, 1f, 0.70710677f, 0f, -0.70710677f, -1f, -0.70710677f];

    /// <summary>
    /// 2D Perlin noise in 0..1 for any real coordinates: 0.5 at whole-number points, changing
    /// smoothly in between, repeating every 256 units.
    /// </summary>
    public static float Perlin(float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        // Wrap before converting: a huge coordinate must not overflow the cell index.
        var ix = (int)(fx - (256f * MathF.Floor(fx / 256f))) & 255;
        var iy = (int)(fy - (256f * MathF.Floor(fy / 256f))) & 255;
        var dx = x - fx;
        var dy = y - fy;
        if (!float.IsFinite(dx) || !float.IsFinite(dy))
        {
            return 0.5f;
        }

        var n00 = Corner(ix, iy, dx, dy);
        var n10 = Corner(ix + 1, iy, dx - 1f, dy);
        var n01 = Corner(ix, iy + 1, dx, dy - 1f);
        var n11 = Corner(ix + 1, iy + 1, dx - 1f, dy - 1f);

        var u = Fade(dx);
        var v = Fade(dy);
        var bottom = n00 + (u * (n10 - n00));
        var top = n01 + (u * (n11 - n01));
        var n = bottom + (v * (top - bottom));
        return Math.Clamp(0.5f + (0.5f * n / PeakAmplitude), 0f, 1f);
    }

    private static float Corner(int ix, int iy, float dx, float dy)
    {
        var hash = Permutation[(Permutation[ix & 255] + iy) & 255] & 7;
        return (GradientX[hash] * dx) + (GradientY[hash] * dy);
    }

    // 6t^5 - 15t^4 + 10t^3: flat at both ends, so the noise is smooth across cell edges.
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static byte[] BuildPermutation()
    {
        var table = new byte[256];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (byte)i;
        }
        // A fixed shuffle from the engine's own generator, so the noise never changes between runs.
        var random = new GameRandom(0x5EED);
        for (var i = table.Length - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (table[i], table[j]) = (table[j], table[i]);
        }
        return table;
    }
}
