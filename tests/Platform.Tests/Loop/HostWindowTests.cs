namespace OrbLegion.Platform.Tests.Loop;

public class HostWindowTests
{
    // The desktop host writes the focus every frame; only a focus that was there and went counts.
    [Theory]
    [InlineData(new[] { true, true, true }, 0)]
    [InlineData(new[] { false, false, false }, 1)]
    [InlineData(new[] { false, true, false, true }, 2)]
    [InlineData(new[] { true, false, false, true }, 1)]
    public void A_focus_loss_is_counted_once_for_each_time_the_focus_goes(bool[] reports, int losses)
    {
        var window = new HostWindow();
        foreach (var focused in reports)
        {
            window.IsFocused = focused;
        }
        Assert.Equal(losses, window.FocusLosses);
        Assert.Equal(reports[^1], window.IsFocused);
    }
}
