using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Rendering;

public class WorldLabelSizeTests
{
    [Theory]
    [InlineData(960)]
    [InlineData(1920)]
    public void A_label_is_rendered_at_a_step_a_little_larger_than_it_shows_and_never_taller_than_a_sixth_of_the_frame(int frameHeight)
    {
        var largest = frameHeight / 6f;
        for (var pixels = 3.75f; pixels < 100_000f; pixels *= 1.013f)
        {
            var rendered = RaylibRenderer.LabelPixels(pixels, frameHeight);
            Assert.True(rendered <= largest + 1e-3f, $"{pixels} px rendered at {rendered}");
            if (pixels <= largest)
            {
                // Drawn at most an eighth of an octave smaller than rendered; larger only by float noise.
                Assert.InRange(pixels / rendered, 0.917f, 1.0001f);
            }
            else
            {
                Assert.Equal(largest, rendered, 3);
            }
        }
    }

    [Fact]
    public void A_label_growing_as_the_camera_nears_is_rendered_anew_only_a_few_times_an_octave_and_not_at_all_past_the_largest_size()
    {
        var sizes = new HashSet<float>();
        for (var pixels = 20f; pixels < 40f; pixels += 0.05f)
        {
            sizes.Add(RaylibRenderer.LabelPixels(pixels, 960));
        }
        Assert.InRange(sizes.Count, 8, 9);

        var beyond = new HashSet<float>();
        for (var pixels = 200f; pixels < 20_000f; pixels *= 1.01f)
        {
            beyond.Add(RaylibRenderer.LabelPixels(pixels, 960));
        }
        Assert.Single(beyond);
    }
}
