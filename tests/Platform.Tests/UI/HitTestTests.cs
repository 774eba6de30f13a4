using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class HitTestTests
{
    private static readonly Vector2 _size = new(200f, 100f);

    public static TheoryData<int, int, float, float, float, float> Frames() => new()
    {
        // frame width, height; anchor x, y; anchored position x, y
        { 540, 960, 1f, 1f, -150f, -100f },
        { 540, 960, 0f, 0f, 120f, 80f },
        { 540, 960, 0.5f, 0.5f, 0f, 0f },
        { 1080, 1920, 0f, 1f, 110f, -60f },
        // Landscape: the portrait area is centred with bars either side.
        { 1920, 1080, 1f, 1f, -150f, -100f },
        { 1920, 1080, 0f, 0.5f, 100f, 0f },
        // Wider than portrait but not landscape, and a tiny frame.
        { 800, 960, 1f, 0f, -100f, 50f },
        { 54, 96, 0.5f, 1f, 0f, -50f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_button_is_hit_exactly_inside_its_anchored_rectangle(int width, int height, float ax, float ay, float px, float py)
    {
        Button? button = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            button = UiBuilder.CreateButton(canvas.Transform, "B", new Vector2(ax, ay), _size, new Vector2(px, py), Color.White);
        });
        host.Services.Get<Screen>().Width = width;
        host.Services.Get<Screen>().Height = height;
        var ui = host.Scene.GetService<UiSystem>();

        // Worked out by hand: fit scale, centred, anchor point plus the anchored position.
        var scale = Math.Min(width / 1080f, height / 1920f);
        var centre = new Vector2(width / 2f, height / 2f) + (scale * ((new Vector2(ax, ay) * new Vector2(1080f, 1920f)) - new Vector2(540f, 960f) + new Vector2(px, py)));
        var half = _size * scale / 2f;
        var inset = Math.Min(half.X, half.Y) * 0.1f;

        Assert.Same(button, ui.ControlAt(centre));
        Assert.Same(button, ui.ControlAt(centre - half + new Vector2(inset)));
        Assert.Same(button, ui.ControlAt(centre + half - new Vector2(inset)));
        Assert.Null(ui.ControlAt(centre + new Vector2(half.X + inset, 0f)));
        Assert.Null(ui.ControlAt(centre - new Vector2(0f, half.Y + inset)));
        Assert.Null(ui.ControlAt(centre + new Vector2(half.X + inset, half.Y + inset)));
        Assert.Equal(scale, host.Scene.FindFirst<Canvas>()!.ScaleFactor);
    }

    [Fact]
    public void Resizing_the_frame_moves_the_hit_area_with_the_layout()
    {
        Button? button = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            button = UiBuilder.CreateButton(canvas.Transform, "Corner", new Vector2(1f, 1f), new Vector2(200f, 200f), new Vector2(-100f, -100f), Color.White);
        });
        var ui = host.Scene.GetService<UiSystem>();
        // 540 x 960: the button is the top-right 100 x 100 pixels.
        Assert.Same(button, ui.ControlAt(new Vector2(490f, 910f)));
        host.Services.Get<Screen>().Width = 1920;
        host.Services.Get<Screen>().Height = 1080;
        // Scale 0.5625, the portrait area spans x 656.25..1263.75: the corner is now there, not at the frame's corner.
        Assert.Null(ui.ControlAt(new Vector2(1900f, 1060f)));
        Assert.Same(button, ui.ControlAt(new Vector2(1263.75f - 50f, 1080f - 50f)));
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_a_panel_over_a_button_blocks_it()
    {
        Button? below = null;
        GameObject? cover = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            below = UiBuilder.CreateButton(canvas.Transform, "Below", new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero, Color.White);
            var panel = UiBuilder.CreateRect(canvas.Transform, "Cover", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
            UiBuilder.AddImage(panel, Color.Black);
            cover = panel.GameObject;
        });
        var ui = host.Scene.GetService<UiSystem>();
        var centre = new Vector2(270f, 480f);
        Assert.Null(ui.ControlAt(centre));
        Assert.Same(below, ui.ControlAt(centre + new Vector2(80f, 0f)));

        // A cover that takes no pointer lets presses through; so does a hidden one.
        cover!.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(below, ui.ControlAt(centre));
        cover.GetComponent<Image>()!.RaycastTarget = true;
        cover.SetActive(false);
        Assert.Same(below, ui.ControlAt(centre));
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_the_button_and_a_higher_canvas_wins()
    {
        Button? low = null;
        Button? high = null;
        var host = new HeadlessHost(s =>
        {
            var top = UiBuilder.CreateCanvas(s, "Top", sortOrder: 5);
            high = UiBuilder.CreateButton(top.Transform, "High", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), new Vector2(200f, 0f), Color.White);
            var bottom = UiBuilder.CreateCanvas(s, "Bottom");
            low = UiBuilder.CreateButton(bottom.Transform, "Low", new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), Vector2.Zero, Color.White, label: "Low");
            low.GetComponentInChildren<UiText>()!.RaycastTarget = true;
        });
        var ui = host.Scene.GetService<UiSystem>();
        Assert.Same(low, ui.ControlAt(new Vector2(270f, 480f)));
        // The top canvas was made first but sorts above: its button wins where both overlap.
        Assert.Same(high, ui.ControlAt(new Vector2(270f + 100f, 480f)));
    }

    [Fact]
    public void A_scaled_and_turned_rectangle_is_hit_where_it_is_drawn()
    {
        Button? button = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            button = UiBuilder.CreateButton(canvas.Transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(400f, 40f), Vector2.Zero, Color.White);
            button.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        });
        var ui = host.Scene.GetService<UiSystem>();
        // Turned upright and doubled: 800 reference units tall (400 pixels at scale 0.5), 80 wide (40 pixels).
        Assert.Same(button, ui.ControlAt(new Vector2(270f, 480f + 190f)));
        Assert.Null(ui.ControlAt(new Vector2(270f + 190f, 480f)));
        Assert.Null(ui.ControlAt(new Vector2(270f, 480f + 210f)));
    }
}
