namespace OrbLegion.Platform.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    // The families whose In, Out and InOut are mirror images of one another.
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // No jump at either end: the curve leaves 0 and reaches 1 continuously.
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void In_out_and_in_out_mirror_each_other(Ease @in, Ease @out, Ease inOut)
    {
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 4);
            Assert.Equal(1f, Easing.Evaluate(inOut, t) + Easing.Evaluate(inOut, 1f - t), 4);
            // The first half of an in-out is the in curve squeezed into half the time and height
            // (back and elastic in-outs use their own overshoot and period, so not theirs).
            if (t < 0.5f && @in is not (Ease.InBack or Ease.InElastic))
            {
                Assert.Equal(Easing.Evaluate(@in, 2f * t) / 2f, Easing.Evaluate(inOut, t), 4);
            }
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    public void Midpoints_match_the_curves(Ease ease, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutExpo)]
    public void Plain_eases_rise_steadily_and_stay_in_range(Ease ease)
    {
        var last = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var v = Easing.Evaluate(ease, i / 200f);
            Assert.True(v >= last, $"{ease} fell at t = {i / 200f}");
            Assert.InRange(v, 0f, 1f);
            last = v;
        }
    }

    [Fact]
    public void Back_eases_overshoot_and_in_eases_lag_out_eases()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.True(samples.Max(t => Easing.Evaluate(Ease.OutBack, t)) > 1.05f);
        Assert.True(samples.Min(t => Easing.Evaluate(Ease.InBack, t)) < -0.05f);
        foreach (var t in samples)
        {
            Assert.True(Easing.Evaluate(Ease.InQuad, t) < t);
            Assert.True(Easing.Evaluate(Ease.OutQuad, t) > t);
        }
    }

    [Fact]
    public void Tweens_ease_out_quad_unless_told()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
        var host = new HeadlessHost(_ => { });
        var go = host.Scene.CreateObject("box");
        Assert.Equal(Ease.OutQuad, go.Transform.MoveTo(new(1f, 0f, 0f), 1f).Ease);
    }
}
