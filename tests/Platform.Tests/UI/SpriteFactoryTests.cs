namespace OrbLegion.Platform.Tests.UI;

public class SpriteFactoryTests
{
    private static float Alpha(Sprite s, float u, float v)
    {
        // u, v in 0..1 from the top-left, as the rows are stored.
        var x = Math.Clamp((int)(u * s.Width), 0, s.Width - 1);
        var y = Math.Clamp((int)(v * s.Height), 0, s.Height - 1);
        return s.Rgba[(((y * s.Width) + x) * 4) + 3] / 255f;
    }

    [Fact]
    public void Every_icon_has_ink_and_a_clear_margin()
    {
        foreach (var shape in Enum.GetValues<IconShape>())
        {
            var s = SpriteFactory.Icon(shape, 64);
            Assert.Equal(64 * 64 * 4, s.Rgba.Length);
            var alphas = Enumerable.Range(0, 64 * 64).Select(i => s.Rgba[(i * 4) + 3]).ToArray();
            Assert.True(alphas.Count(a => a > 200) > 64 * 64 / 20, $"{shape} has almost no ink");
            Assert.True(alphas.Count(a => a == 0) > 64 * 64 / 4, $"{shape} fills its square");
            for (var i = 0; i < 64; i++)
            {
                Assert.Equal(0f, Alpha(s, i / 64f, 0f));
                Assert.Equal(0f, Alpha(s, 0f, i / 64f));
            }
        }
    }

    [Theory]
    // Upright shapes: the star's top tip is ink and the notch between its feet is not; play points right; the lock's shackle is on top.
    [InlineData(IconShape.Star, 0.5f, 0.16f, true)]
    [InlineData(IconShape.Star, 0.5f, 0.85f, false)]
    [InlineData(IconShape.Star, 0.5f, 0.5f, true)]
    [InlineData(IconShape.Play, 0.75f, 0.5f, true)]
    [InlineData(IconShape.Play, 0.75f, 0.25f, false)]
    [InlineData(IconShape.Lock, 0.34f, 0.3f, true)]
    [InlineData(IconShape.Lock, 0.5f, 0.3f, false)]
    [InlineData(IconShape.Gear, 0.5f, 0.5f, false)]
    [InlineData(IconShape.Gear, 0.5f, 0.3f, true)]
    public void Icons_are_the_right_way_up(IconShape shape, float u, float v, bool ink)
    {
        var s = SpriteFactory.Icon(shape, 100);
        Assert.Equal(ink, Alpha(s, u, v) > 0.5f);
    }

    [Fact]
    public void Panels_circles_and_coins_are_round_where_they_should_be()
    {
        var panel = SpriteFactory.RoundedRect("p", 120, 60, 20f);
        Assert.Equal(0f, Alpha(panel, 0f, 0f));
        Assert.Equal(1f, Alpha(panel, 0.5f, 0f));
        Assert.Equal(1f, Alpha(panel, 0f, 0.5f));
        var square = SpriteFactory.RoundedRect("s", 40, 40, 0f);
        Assert.Equal(1f, Alpha(square, 0f, 0f));

        var circle = SpriteFactory.Circle("c", 50);
        Assert.Equal(1f, Alpha(circle, 0.5f, 0.5f));
        Assert.Equal(0f, Alpha(circle, 0.05f, 0.05f));

        var coin = SpriteFactory.Coin("coin", 64);
        Assert.Equal(0f, Alpha(coin, 0.02f, 0.02f));
        var centre = ((32 * 64) + 32) * 4;
        // Gold: more red than blue, opaque.
        Assert.True(coin.Rgba[centre] > coin.Rgba[centre + 2] + 60);
        Assert.Equal(255, coin.Rgba[centre + 3]);
    }
}
