namespace OrbLegion.Platform.Tests.Common;

public class NoiseTests
{
    private static IEnumerable<(float X, float Y)> Samples()
    {
        // An irrational step so the samples never sit on the lattice; then far out and negative.
        for (var i = 0; i < 150; i++)
        {
            for (var j = 0; j < 150; j++)
            {
                yield return ((i * 0.3819660f) - 20f, (j * 0.4142136f) - 30f);
            }
        }
        foreach (var far in new[] { 1e4f, -1e4f, 123456.7f, -987654.3f, 3e7f })
        {
            for (var k = 0; k < 50; k++)
            {
                yield return (far + (k * 0.37f), far - (k * 0.53f));
            }
        }
    }

    [Fact]
    public void Perlin_stays_in_0_to_1_and_spreads_over_it()
    {
        var values = Samples().Select(p => Noise.Perlin(p.X, p.Y)).ToList();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.True(values.Min() < 0.2f, $"min {values.Min()}");
        Assert.True(values.Max() > 0.8f, $"max {values.Max()}");
        Assert.InRange(values.Average(), 0.45f, 0.55f);
    }

    [Fact]
    public void Perlin_changes_smoothly_across_cells()
    {
        const float step = 1e-3f;
        foreach (var (x, y) in Samples().Take(22500))
        {
            var here = Noise.Perlin(x, y);
            Assert.True(MathF.Abs(Noise.Perlin(x + step, y) - here) < 4f * step);
            Assert.True(MathF.Abs(Noise.Perlin(x, y + step) - here) < 4f * step);
        }
        // Right across a cell edge, on both axes.
        for (var k = -5; k <= 5; k++)
        {
            Assert.True(MathF.Abs(Noise.Perlin(k - 1e-4f, 0.3f) - Noise.Perlin(k + 1e-4f, 0.3f)) < 1e-3f);
            Assert.True(MathF.Abs(Noise.Perlin(0.7f, k - 1e-4f) - Noise.Perlin(0.7f, k + 1e-4f)) < 1e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-100f, 255f)]
    public void Perlin_is_one_half_on_whole_number_points(float x, float y) => Assert.Equal(0.5f, Noise.Perlin(x, y), 6);

    [Fact]
    public void Perlin_is_not_the_same_along_every_line()
    {
        // Rows and columns must differ, or a formation's jitter would repeat in stripes.
        var row = Enumerable.Range(0, 40).Select(i => Noise.Perlin((i * 0.25f) + 0.1f, 0.6f)).ToArray();
        var column = Enumerable.Range(0, 40).Select(i => Noise.Perlin(0.6f, (i * 0.25f) + 0.1f)).ToArray();
        Assert.NotEqual(row, column);
        Assert.Equal(0.5f, Noise.Perlin(float.NaN, 1f));
    }
}
