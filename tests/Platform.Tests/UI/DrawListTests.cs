using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class DrawListTests
{
    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void A_small_overlay_draws_back_to_front_in_frame_pixels_from_the_top_left()
    {
        var coin = SpriteFactory.Coin("Coin", 32);
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            // A panel along the top edge, a coin icon in its left end and a count beside it.
            var panel = UiBuilder.CreateRect(canvas.Transform, "CoinPanel", new Vector2(0.5f, 1f), new Vector2(400f, 120f), new Vector2(0f, -100f));
            UiBuilder.AddImage(panel, new Color(0f, 0f, 0f, 0.5f), cornerRadius: 30f);
            var icon = UiBuilder.CreateRect(panel.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(60f, 0f));
            UiBuilder.AddImage(icon, Color.White, coin);
            var count = UiBuilder.CreateRect(panel.Transform, "Count", new Vector2(1f, 0.5f), new Vector2(260f, 100f), new Vector2(-140f, 0f));
            UiBuilder.AddText(count, "120", 64f, Color.White, TextAlign.Right, outlineWidth: 4f, outlineColor: Color.Black);
        });
        host.Services.Get<Screen>().Width = 540;
        host.Services.Get<Screen>().Height = 960;
        host.Advance();
        var list = new UiDrawList();
        host.Scene.GetService<UiSystem>().FillDrawList(list);

        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Sprite, UiDrawKind.Text], list.Commands.Select(c => c.Kind));
        var (panelCmd, iconCmd, textCmd) = (list.Commands[0], list.Commands[1], list.Commands[2]);
        // Scale 0.5. The panel's centre is 100 units below the top: 50 pixels down, so its top-left is (170, 20).
        AssertVector(new Vector2(170f, 20f), panelCmd.Position);
        AssertVector(new Vector2(200f, 60f), panelCmd.Size);
        Assert.Equal(15f, panelCmd.CornerRadius, 3);
        Assert.Equal(0.5f, panelCmd.Color.A);
        // The icon's centre sits 60 units in from the panel's left end, on its middle line.
        AssertVector(new Vector2(170f + 30f - 20f, 50f - 20f), iconCmd.Position);
        AssertVector(new Vector2(40f, 40f), iconCmd.Size);
        Assert.Same(coin, iconCmd.Sprite);
        AssertVector(new Vector2(370f - 70f - 65f, 50f - 25f), textCmd.Position);
        AssertVector(new Vector2(130f, 50f), textCmd.Size);
        Assert.Equal("120", textCmd.Text);
        Assert.Equal(32f, textCmd.FontSize, 3);
        Assert.Equal(2f, textCmd.OutlineWidth, 3);
        Assert.Equal(Color.Black, textCmd.OutlineColor);
        Assert.Equal(TextAlign.Right, textCmd.Align);
        Assert.All(list.Commands, c => Assert.Equal(0f, c.Rotation));
    }

    [Fact]
    public void Alpha_multiplies_down_the_tree_and_hidden_or_disabled_graphics_are_left_out()
    {
        Image? hidden = null;
        Image? disabled = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            var group = UiBuilder.CreateStretched(canvas.Transform, "Group");
            group.Alpha = 0.5f;
            var child = UiBuilder.CreateRect(group.Transform, "Child", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
            child.Alpha = 0.5f;
            UiBuilder.AddImage(child, new Color(1f, 0f, 0f, 0.8f));
            hidden = UiBuilder.AddImage(UiBuilder.CreateRect(group.Transform, "Hidden", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f)), Color.White);
            disabled = UiBuilder.AddImage(UiBuilder.CreateRect(group.Transform, "Disabled", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f)), Color.White);
        });
        hidden!.GameObject.SetActive(false);
        disabled!.Enabled = false;
        host.Advance();
        var list = new UiDrawList();
        host.Scene.GetService<UiSystem>().FillDrawList(list);
        var only = Assert.Single(list.Commands);
        Assert.Equal(0.2f, only.Color.A, 4);
        Assert.Equal(1f, only.Color.R);
    }

    [Fact]
    public void A_pressed_button_tints_its_image_and_a_turned_rectangle_reports_its_turn()
    {
        Button? button = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            button = UiBuilder.CreateButton(canvas.Transform, "B", new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), Vector2.Zero, Color.White);
            button.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        });
        host.Input.PressAt(270f, 480f);
        host.Advance();
        var list = new UiDrawList();
        host.Scene.GetService<UiSystem>().FillDrawList(list);
        var cmd = Assert.Single(list.Commands);
        Assert.Equal(button!.PressedTint.R, cmd.Color.R, 4);
        // Counter-clockwise in the y-up world is a negative (anticlockwise) turn on the y-down screen; the centre stays put.
        Assert.Equal(-30f, cmd.Rotation, 3);
        AssertVector(new Vector2(270f, 480f), cmd.Position + (cmd.Size / 2f));
        AssertVector(new Vector2(100f, 50f), cmd.Size);
    }

    [Fact]
    public void Changing_the_frame_scales_fonts_and_keeps_the_portrait_area_centred()
    {
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            UiBuilder.AddImage(canvas.Rect, Color.Blue);
            UiBuilder.AddText(UiBuilder.CreateStretched(canvas.Transform, "T"), "Hi", 100f, Color.White);
        });
        host.Services.Get<Screen>().Width = 1920;
        host.Services.Get<Screen>().Height = 1080;
        host.Advance();
        var list = new UiDrawList();
        host.Scene.GetService<UiSystem>().FillDrawList(list);
        var scale = 1080f / 1920f;
        AssertVector(new Vector2((1920f - (1080f * scale)) / 2f, 0f), list.Commands[0].Position);
        AssertVector(new Vector2(1080f * scale, 1080f), list.Commands[0].Size);
        Assert.Equal(100f * scale, list.Commands[1].FontSize, 3);
    }
}
