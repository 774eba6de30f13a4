using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class AnimatorTests
{
    // Open slides the panel in from below and fades it up over 0.5 s; Close does the reverse.
    private static (HeadlessHost Host, Animator Animator, RectTransform Panel, RectTransform Icon) Build(string? defaultState = "Closed")
    {
        Animator? animator = null;
        RectTransform? panel = null;
        RectTransform? icon = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            panel = UiBuilder.CreateRect(canvas.Transform, "Settings", new Vector2(0.5f, 0.5f), new Vector2(600f, 400f));
            UiBuilder.AddImage(panel, Color.White);
            icon = UiBuilder.CreateRect(panel.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
            UiBuilder.AddImage(icon, Color.Red);
            animator = panel.GameObject.AddComponent(new Animator { DefaultState = defaultState });
            animator.AddState("Closed", new AnimationClip("Closed").Add("", UiProperty.PositionY, (0f, -1200f)).Add("", UiProperty.Alpha, (0f, 0f)));
            animator.AddState("Open", new AnimationClip("Open")
                .Add("", UiProperty.PositionY, KeyBlend.Linear, (0f, -1200f), (0.5f, 0f))
                .Add("", UiProperty.Alpha, KeyBlend.Linear, (0f, 0f), (0.25f, 1f))
                .Add("Icon", UiProperty.Scale, KeyBlend.Linear, (0.25f, 0f), (0.5f, 1f)));
            animator.AddState("Close", new AnimationClip("Close")
                .Add("", UiProperty.PositionY, KeyBlend.Linear, (0f, 0f), (0.5f, -1200f))
                .Add("", UiProperty.Alpha, KeyBlend.Linear, (0.25f, 1f), (0.5f, 0f)));
            animator.AddState("Pulse", new AnimationClip("Pulse") { Loop = true }.Add("Icon", UiProperty.Rotation, KeyBlend.Linear, (0f, 0f), (1f, 360f)));
        });
        return (host, animator!, panel!, icon!);
    }

    [Fact]
    public void The_default_state_gives_the_look_at_load()
    {
        var (host, animator, panel, _) = Build();
        host.Advance();
        Assert.Equal("Closed", animator.CurrentState);
        Assert.Equal(-1200f, panel.AnchoredPosition.Y);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void Open_plays_its_keys_over_game_time_and_holds_the_last_pose()
    {
        var (host, animator, panel, icon) = Build();
        host.Advance();
        animator.Play("Open");
        // 15 frames of 1/60 s: a quarter of a second into the clip.
        host.Advance(15);
        Assert.True(animator.IsPlaying);
        Assert.Equal(-600f, panel.AnchoredPosition.Y, 2);
        Assert.Equal(1f, panel.Alpha, 3);
        Assert.Equal(0f, icon.Transform.LocalScale.X, 3);
        host.Advance(15);
        Assert.False(animator.IsPlaying);
        Assert.Equal(0f, panel.AnchoredPosition.Y, 2);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
        // Held: code that moves the panel is overridden while the animator stays enabled.
        panel.AnchoredPosition = new Vector2(0f, 300f);
        host.Advance();
        Assert.Equal(0f, panel.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Open_then_close_returns_to_the_closed_pose_and_the_time_scale_applies()
    {
        var (host, animator, panel, _) = Build();
        host.Advance();
        animator.Play("Open");
        host.Advance(40);
        animator.Play("Close");
        host.Scene.Time.TimeScale = 0.5f;
        host.Advance(30);
        Assert.Equal("Close", animator.CurrentState);
        Assert.Equal(-600f, panel.AnchoredPosition.Y, 2);
        animator.UnscaledTime = true;
        host.Advance(15);
        Assert.Equal(-1200f, panel.AnchoredPosition.Y, 2);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_disabled_animator_leaves_its_rectangles_to_other_code()
    {
        var (host, animator, panel, _) = Build();
        host.Advance();
        animator.Enabled = false;
        panel.AnchoredPosition = new Vector2(10f, 20f);
        host.Advance(5);
        Assert.Equal(new Vector2(10f, 20f), panel.AnchoredPosition);
    }

    [Fact]
    public void A_looping_state_wraps_and_an_unknown_state_is_logged_and_ignored()
    {
        var (host, animator, _, icon) = Build(defaultState: null);
        host.Advance();
        Assert.Null(animator.CurrentState);
        animator.Play("Pulse");
        host.Advance(75);
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.25f, animator.StateTime, 3);
        var turned = Vector3.Transform(Vector3.UnitX, icon.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(1f, turned.Y, 3);

        animator.Play("Opne");
        Assert.Equal("Pulse", animator.CurrentState);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'Opne'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_faded_out_panel_is_not_drawn_and_takes_no_press()
    {
        Button? button = null;
        var (host, animator, panel, _) = Build();
        button = panel.GameObject.AddComponent<Button>();
        host.Advance();
        var ui = host.Scene.GetService<UiSystem>();
        var list = new UiDrawList();
        ui.FillDrawList(list);
        Assert.Empty(list.Commands);

        animator.Play("Open");
        host.Advance(30);
        ui.FillDrawList(list);
        Assert.Equal(2, list.Commands.Count);
        Assert.Same(button, ui.ControlAt(new Vector2(270f, 480f)));
    }
}
