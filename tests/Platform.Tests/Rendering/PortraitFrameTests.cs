using System.Numerics;

namespace OrbLegion.Platform.Tests.Rendering;

public class PortraitFrameTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]        // the design size: no bars
    [InlineData(1920, 1080, 656, 0, 607, 1080)]   // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // taller: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(541, 960, 0, 0, 540, 960)]        // one spare column goes to the right bar
    [InlineData(270, 480, 0, 0, 270, 480)]
    public void The_frame_is_the_largest_centred_portrait_that_fits(int w, int h, int x, int y, int fw, int fh)
    {
        var frame = PortraitFrame.Fit(w, h);
        Assert.Equal(new PortraitFrame(x, y, fw, fh), frame);
        Assert.InRange(frame.Width / (float)frame.Height, 0.5615f, 0.5635f);
        Assert.True(frame.X + frame.Width <= w && frame.Y + frame.Height <= h);
        Assert.InRange(w - frame.Width - (2 * frame.X), 0, 1);
        Assert.InRange(h - frame.Height - (2 * frame.Y), 0, 1);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 300)]
    [InlineData(300, 0)]
    public void An_empty_window_gives_an_empty_frame_not_a_crash(int w, int h)
    {
        var frame = PortraitFrame.Fit(w, h);
        Assert.True(frame.Width >= 0 && frame.Height >= 0);
        Assert.Equal(frame, frame with { });
    }

    [Theory]
    // window 1920 x 1080: frame at x 656, 607 x 1080
    [InlineData(656f, 1080f, 0f, 0f)]             // window bottom-left of the frame is the frame's origin
    [InlineData(656f, 0f, 0f, 1080f)]             // top-left
    [InlineData(959.5f, 540f, 303.5f, 540f)]      // centre
    [InlineData(100f, 500f, -556f, 580f)]         // on the left bar: outside the frame
    public void Window_pixels_become_frame_pixels_from_the_bottom_left_y_up(float wx, float wy, float fx, float fy)
    {
        var frame = PortraitFrame.Fit(1920, 1080);
        var p = frame.WindowToFrame(new Vector2(wx, wy));
        Assert.Equal(new Vector2(fx, fy), p);
        Assert.Equal(new Vector2(wx, wy), frame.FrameToWindow(p));
    }

    [Fact]
    public void Only_points_on_the_frame_are_inside_it()
    {
        var frame = PortraitFrame.Fit(540, 1200);
        Assert.False(frame.Contains(new Vector2(270, 119)));
        Assert.True(frame.Contains(new Vector2(270, 120)));
        Assert.True(frame.Contains(new Vector2(539, 1079)));
        Assert.False(frame.Contains(new Vector2(270, 1080)));
    }
}
