using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class RectLayoutTests
{
    private static (HeadlessHost Host, RectTransform Parent, RectTransform Child) Build()
    {
        RectTransform? parent = null;
        RectTransform? child = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            parent = UiBuilder.CreateRect(canvas.Transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
            child = UiBuilder.CreateRect(parent.Transform, "Child", new Vector2(1f, 1f), new Vector2(50f, 50f), new Vector2(-30f, -30f));
        });
        host.Advance();
        return (host, parent!, child!);
    }

    [Fact]
    public void A_child_keeps_its_anchored_position_when_its_parent_grows()
    {
        var (host, parent, child) = Build();
        // Pivot in the parent's centre: the corner anchor is at (200, 100), the child 30 units in from it.
        Assert.Equal(new Vector3(170f, 70f, 0f), child.Transform.LocalPosition);
        parent.SizeDelta = new Vector2(600f, 300f);
        host.Scene.GetService<UiSystem>().Layout();
        Assert.Equal(new Vector2(-30f, -30f), child.AnchoredPosition);
        Assert.Equal(new Vector3(270f, 120f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Stretched_anchors_size_a_child_by_its_parent_and_pivot_changes_keep_the_anchored_position()
    {
        var (_, parent, child) = Build();
        child.Stretch(20f);
        Assert.Equal(new Vector2(360f, 160f), child.Size);
        child.AnchorMin = new Vector2(0f, 0.5f);
        child.AnchorMax = new Vector2(0.5f, 0.5f);
        child.SizeDelta = new Vector2(0f, 40f);
        Assert.Equal(new Vector2(200f, 40f), child.Size);
        child.Pivot = new Vector2(0f, 0.5f);
        child.AnchoredPosition = new Vector2(10f, 0f);
        // The left end sits 10 units in from the parent's left end: 190 units (95 pixels at scale 0.5) left of its centre.
        Assert.Equal(-95f, child.GetWorldCorners()[0].X - parent.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rectangle_in_frame_pixels()
    {
        var (host, parent, child) = Build();
        var ui = host.Scene.GetService<UiSystem>();
        var target = new Vector3(100f, 200f, 0f);
        // Game code (a tween of a coin image) moves world positions: frame pixels, y up.
        child.Transform.Position = target;
        var list = new UiDrawList();
        UiBuilder.AddImage(child, Color.White);
        ui.FillDrawList(list);
        var cmd = Assert.Single(list.Commands);
        Assert.Equal(100f, cmd.Position.X + (cmd.Size.X / 2f), 3);
        Assert.Equal(960f - 200f, cmd.Position.Y + (cmd.Size.Y / 2f), 3);
        Assert.Equal(new Vector2(25f, 25f), cmd.Size);
        Assert.True(parent.ContainsWorldPoint(new Vector2(parent.Transform.Position.X, parent.Transform.Position.Y)));
    }

    [Fact]
    public void A_rectangle_moved_to_another_parent_keeps_where_it_is_on_screen()
    {
        var (host, _, child) = Build();
        var before = child.Transform.Position;
        var other = UiBuilder.CreateRect(host.Scene.FindFirst<Canvas>()!.Transform, "Other", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(300f, 300f));
        child.Transform.SetParent(other.Transform);
        host.Scene.GetService<UiSystem>().Layout();
        Assert.Equal(before.X, child.Transform.Position.X, 3);
        Assert.Equal(before.Y, child.Transform.Position.Y, 3);
        Assert.NotEqual(new Vector2(-30f, -30f), child.AnchoredPosition);
        Assert.Same(other, child.ParentRect);
    }

    /// <summary>Grows a rectangle late in the frame and again after the frame is drawn, by steps floats do not add up exactly.</summary>
    private sealed class Grower : Behaviour
    {
        public RectTransform? Rect;

        protected override void OnStarted() => StartRoutine(AfterDrawing());

        protected override void OnLateFrame() => Rect!.SizeDelta += new Vector2(0.1f, 0.37f);

        private IEnumerator<object?> AfterDrawing()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Rect!.SizeDelta += new Vector2(0.73f, -0.29f);
            }
        }
    }

    private sealed class OverlayDrawer : IFrameRenderer
    {
        private readonly UiDrawList _list = new();

        public void Draw(Scene scene)
        {
            _list.Clear();
            scene.GetService<UiSystem>().FillDrawList(_list);
        }
    }

    [Fact]
    public void A_frame_drawn_or_not_leaves_the_overlay_in_the_same_place_to_the_bit()
    {
        Vector3 Run(bool drawn)
        {
            RectTransform? child = null;
            var host = new HeadlessHost(s =>
            {
                var canvas = UiBuilder.CreateCanvas(s, "Canvas");
                var parent = UiBuilder.CreateRect(canvas.Transform, "Parent", new Vector2(0.5f, 0.5f), new Vector2(400f, 200f));
                child = UiBuilder.CreateRect(parent.Transform, "Child", new Vector2(1f, 1f), new Vector2(50f, 50f), new Vector2(-30f, -30f));
                s.CreateObject("grower").AddComponent(new Grower { Rect = parent });
            });
            if (drawn)
            {
                host.Loop.Renderer = new OverlayDrawer();
            }
            host.Advance(300);
            return child!.Transform.LocalPosition;
        }

        Assert.Equal(Run(drawn: false), Run(drawn: true));
    }
}
