using System.Numerics;

namespace OrbLegion.Platform.Tests.Tweening;

public class RectTweenTests
{
    [Fact]
    public void A_rect_moves_to_its_anchored_position_keeps_its_anchors_and_stops_with_its_transform()
    {
        RectTransform rect = null!;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            rect = UiBuilder.CreateRect(canvas.Transform, "Coin", new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-100f, -100f));
        });
        host.Advance();
        var completed = 0;
        rect.AnchoredMoveTo(new Vector2(-500f, -900f), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.AdvanceSeconds(0.25);
        Assert.Equal(-300f, rect.AnchoredPosition.X, 0);
        host.AdvanceSeconds(0.3);
        Assert.Equal(new Vector2(-500f, -900f), rect.AnchoredPosition);
        Assert.Equal(1, completed);

        rect.SizeTo(new Vector2(160f, 160f), 1f);
        host.AdvanceSeconds(0.2);
        Assert.Equal(1, rect.Transform.StopTweens());
        var size = rect.SizeDelta;
        host.AdvanceSeconds(1);
        Assert.Equal(size, rect.SizeDelta);
        Assert.InRange(size.X, 81f, 159f);
    }
}
