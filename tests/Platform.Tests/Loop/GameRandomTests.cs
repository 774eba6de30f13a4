namespace OrbLegion.Platform.Tests;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_another_seed_others()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void Integers_cover_the_half_open_range_and_never_reach_its_top()
    {
        var r = new GameRandom(7);
        var seen = Enumerable.Range(0, 5000).Select(_ => r.Range(-2, 3)).ToHashSet();
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(int.MaxValue - 1, new GameRandom(1).Range(int.MaxValue - 1, int.MaxValue));
    }

    [Fact]
    public void Floats_stay_in_the_closed_range_and_spread_over_it()
    {
        var r = new GameRandom(3);
        var values = Enumerable.Range(0, 5000).Select(_ => r.Range(1.5f, 2.5f)).ToArray();
        Assert.All(values, v => Assert.InRange(v, 1.5f, 2.5f));
        Assert.True(values.Min() < 1.51f && values.Max() > 2.49f);
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void Colours_come_from_their_hue_saturation_and_value_ranges()
    {
        var r = new GameRandom(9);
        for (var i = 0; i < 200; i++)
        {
            var grey = r.ColorHsv(0f, 1f, 0f, 0f, 0.5f, 0.5f);
            Assert.Equal(0.5f, grey.R, 5);
            Assert.Equal(grey.R, grey.G, 5);
            Assert.Equal(grey.R, grey.B, 5);
            var bright = r.ColorHsv(0f, 1f, 1f, 1f, 1f, 1f);
            Assert.Equal(1f, MathF.Max(bright.R, MathF.Max(bright.G, bright.B)), 5);
            Assert.Equal(0f, MathF.Min(bright.R, MathF.Min(bright.G, bright.B)), 5);
            Assert.Equal(1f, bright.A);
        }
        var red = Color.FromHsv(0f, 1f, 1f);
        Assert.Equal(new Color(1f, 0f, 0f), red);
        Assert.Equal(red, Color.FromHsv(1f, 1f, 1f));
    }
}
