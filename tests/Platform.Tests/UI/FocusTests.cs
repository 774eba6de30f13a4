using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

/// <summary>The keys and the pad on a panel: where the focus starts, how it moves, what presses, what it skips, and the ring that shows it.</summary>
public class FocusTests
{
    /// <summary>
    /// A panel of four buttons, at the default 540 x 960 frame (half the reference size):
    /// Top in the middle high up, Left and Right side by side below it, Bottom low down.
    /// </summary>
    private sealed class Panel
    {
        public Panel(bool scoped = true, Action<Panel>? more = null)
        {
            Host = new HeadlessHost(s =>
            {
                Canvas = UiBuilder.CreateCanvas(s, "Canvas");
                var root = UiBuilder.CreateStretched(Canvas.Transform, "Panel");
                Root = root.GameObject;
                Top = Make(root, "Top", new Vector2(0f, 400f));
                Left = Make(root, "Left", new Vector2(-250f, 0f));
                Right = Make(root, "Right", new Vector2(250f, 0f));
                Bottom = Make(root, "Bottom", new Vector2(0f, -400f));
                if (scoped)
                {
                    Scope = Root.AddComponent(new FocusScope { FirstFocus = Right });
                }
                more?.Invoke(this);
            });
            Host.Advance();
        }

        public HeadlessHost Host { get; }
        public Canvas Canvas { get; private set; } = null!;
        public GameObject Root { get; private set; } = null!;
        public FocusScope? Scope { get; private set; }
        public Button Top { get; private set; } = null!;
        public Button Left { get; private set; } = null!;
        public Button Right { get; private set; } = null!;
        public Button Bottom { get; private set; } = null!;
        public List<string> Clicks { get; } = [];
        public UiSystem Ui => Host.Scene.GetService<UiSystem>();

        public Button Make(RectTransform parent, string name, Vector2 at)
        {
            var b = UiBuilder.CreateButton(parent.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(300f, 150f), at, Color.White, name);
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public Panel Keys(params Key[] keys)
        {
            foreach (var key in keys)
            {
                // A tenth of a second apart, as a person presses: sooner is a keyboard's repeat.
                Host.Input.KeyPress(key).Wait(6);
            }
            Host.AdvanceInput();
            return this;
        }
    }

    [Fact]
    public void Without_a_panel_that_takes_the_keys_there_is_no_focus_and_Enter_presses_nothing()
    {
        var panel = new Panel(scoped: false).Keys(Key.Enter, Key.Down, Key.Space);
        Assert.Null(panel.Ui.Focused);
        Assert.Null(panel.Ui.KeyScope);
        Assert.Empty(panel.Clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void The_focus_starts_on_the_panels_first_button_and_a_submit_key_presses_it_as_it_goes_down(Key key)
    {
        var panel = new Panel();
        Assert.Same(panel.Right, panel.Ui.Focused);
        panel.Host.Input.KeyDown(key);
        panel.Host.AdvanceInput();
        Assert.Equal(["Right"], panel.Clicks);
        Assert.Same(panel.Right, panel.Ui.KeyPressed);
        Assert.Same(panel.Scope, panel.Ui.KeyScope);
        // Held, it presses no more; the next frame's press is someone else's to report.
        panel.Host.Advance(3);
        Assert.Single(panel.Clicks);
        Assert.Null(panel.Ui.KeyPressed);
    }

    public static TheoryData<Key[], string> Moves() => new()
    {
        { [Key.Up], "Top" },
        { [Key.Down], "Bottom" },
        { [Key.Left], "Left" },
        { [Key.Right], "Right" },
        { [Key.PadLeft, Key.PadUp], "Top" },
        { [Key.Up, Key.Up, Key.Up], "Top" },
        { [Key.Left, Key.Down], "Bottom" },
        { [Key.Tab], "Bottom" },
        { [Key.Tab, Key.Tab], "Top" },
        { [Key.Tab, Key.Tab, Key.Tab], "Left" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_and_the_pad_move_the_focus_that_way_and_Tab_in_reading_order_round_to_the_first(Key[] keys, string focused)
    {
        var panel = new Panel().Keys(keys);
        Assert.Equal(focused, panel.Ui.Focused!.Name);
        panel.Keys(Key.Enter);
        Assert.Equal([focused], panel.Clicks);
    }

    [Fact]
    public void A_key_back_down_right_after_it_was_let_go_is_a_repeat_and_presses_nothing_more()
    {
        var panel = new Panel();
        panel.Host.Input.KeyPress(Key.Enter).KeyPress(Key.Enter).KeyPress(Key.Down).KeyPress(Key.Down);
        panel.Host.AdvanceInput();
        Assert.Equal(["Right"], panel.Clicks);
        Assert.Same(panel.Bottom, panel.Ui.Focused);
        panel.Host.Input.Wait(5).KeyPress(Key.Enter);
        panel.Host.AdvanceInput();
        Assert.Equal(["Right", "Bottom"], panel.Clicks);
    }

    [Fact]
    public void Shift_Tab_goes_back()
    {
        var panel = new Panel();
        panel.Host.Input.KeyDown(Key.Shift).KeyPress(Key.Tab).KeyUp(Key.Shift);
        panel.Host.AdvanceInput();
        Assert.Same(panel.Left, panel.Ui.Focused);
    }

    [Fact]
    public void The_focus_skips_a_button_a_press_could_not_reach_covered_switched_off_or_not_focusable()
    {
        var panel = new Panel(more: p =>
        {
            // A dim over the lower half covers Bottom; Left cannot click; Top takes no focus.
            var dim = UiBuilder.CreateRect(p.Root.Transform, "Dim", new Vector2(0.5f, 0f), new Vector2(1080f, 700f), new Vector2(0f, 350f));
            UiBuilder.AddImage(dim, new Color(0f, 0f, 0f, 0.5f));
            p.Left.Interactable = false;
            p.Top.Focusable = false;
        });
        panel.Keys(Key.Tab, Key.Tab, Key.Left, Key.Up, Key.Down);
        Assert.Same(panel.Right, panel.Ui.Focused);
    }

    [Fact]
    public void A_panel_over_another_takes_the_keys_and_when_it_goes_the_focus_is_back_where_it_was()
    {
        Button? ok = null;
        GameObject? dialog = null;
        var panel = new Panel(more: p =>
        {
            var card = UiBuilder.CreateStretched(p.Root.Transform, "Dialog");
            UiBuilder.AddImage(card, new Color(0f, 0f, 0f, 0.5f));
            ok = p.Make(card, "Ok", new Vector2(0f, -200f));
            card.GameObject.AddComponent<FocusScope>();
            dialog = card.GameObject;
            dialog.SetActive(false);
        });
        panel.Keys(Key.Down);
        Assert.Same(panel.Bottom, panel.Ui.Focused);
        dialog!.SetActive(true);
        panel.Host.Advance();
        Assert.Same(ok, panel.Ui.Focused);
        panel.Keys(Key.Up, Key.Left, Key.Enter);
        Assert.Equal(["Ok"], panel.Clicks);
        dialog.SetActive(false);
        panel.Host.Advance();
        Assert.Same(panel.Bottom, panel.Ui.Focused);
        // A panel that went starts afresh when it shows again.
        panel.Root.SetActive(false);
        panel.Host.Advance();
        Assert.Null(panel.Ui.Focused);
        panel.Root.SetActive(true);
        panel.Host.Advance();
        Assert.Same(panel.Right, panel.Ui.Focused);
    }

    /// <summary>The panel with a slider from 0 to 100 at 50 under Bottom, stepping by 10, and another that cannot be moved under it.</summary>
    private static (Panel Panel, Slider Slider, Slider Still) WithSliders()
    {
        Slider? slider = null;
        Slider? still = null;
        var panel = new Panel(more: p =>
        {
            slider = UiBuilder.CreateSlider(p.Root.Transform, "Volume", new Vector2(0.5f, 0.5f), new Vector2(600f, 60f), new Vector2(0f, -650f), Color.White, Color.White, Color.White);
            slider.MaxValue = 100f;
            slider.WholeNumbers = true;
            slider.KeyStep = 10f;
            slider.Value = 50f;
            still = UiBuilder.CreateSlider(p.Root.Transform, "Still", new Vector2(0.5f, 0.5f), new Vector2(600f, 60f), new Vector2(0f, -850f), Color.White, Color.White, Color.White);
            still.Interactable = false;
        });
        return (panel, slider!, still!);
    }

    public static TheoryData<Key[], string, float> SliderKeys() => new()
    {
        { [Key.Down, Key.Down], "Volume", 50f },
        { [Key.Down, Key.Down, Key.Right], "Volume", 60f },
        { [Key.Down, Key.Down, Key.PadLeft, Key.Left, Key.Left], "Volume", 20f },
        { [Key.Down, Key.Down, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right], "Volume", 100f },
        // Up and Down, Tab, and the submit keys do not move it; Up and Tab take the focus away.
        { [Key.Down, Key.Down, Key.Enter, Key.Space, Key.PadA, Key.Down], "Volume", 50f },
        { [Key.Down, Key.Down, Key.Up], "Bottom", 50f },
        { [Key.Tab, Key.Tab, Key.Left], "Volume", 40f },
        { [Key.Down, Key.Down, Key.Tab], "Top", 50f },
    };

    [Theory]
    [MemberData(nameof(SliderKeys))]
    public void A_slider_takes_the_focus_among_the_buttons_and_left_and_right_step_it_while_it_has_it(Key[] keys, string focused, float value)
    {
        var (panel, slider, still) = WithSliders();
        panel.Keys(keys);
        Assert.Equal(focused, panel.Ui.Focused!.Name);
        Assert.Equal(value, slider.Value);
        Assert.Empty(panel.Clicks);
        // The slider that cannot be moved is never focused.
        Assert.NotSame(still, panel.Ui.Focused);
    }

    [Fact]
    public void Left_or_right_held_on_a_slider_goes_on_stepping_after_a_moment_and_a_key_held_from_before_does_not()
    {
        var (panel, slider, _) = WithSliders();
        slider.KeyStep = 1f;
        panel.Keys(Key.Down, Key.Down);
        panel.Host.Input.KeyDown(Key.Right).Wait(17);
        panel.Host.AdvanceInput();
        Assert.Equal(51f, slider.Value);
        // 0.4 s after the press it goes on, a step every 0.08 s: at 1 s held, 8 more.
        panel.Host.Input.Wait(42);
        panel.Host.AdvanceInput();
        Assert.Equal(59f, slider.Value);
        panel.Host.Input.KeyUp(Key.Right).Wait(30);
        panel.Host.AdvanceInput();
        Assert.Equal(59f, slider.Value);
        // Pressed on a button (the focus goes left), then the focus comes to the slider while it is still held: no steps.
        panel.Keys(Key.Up);
        panel.Host.Input.KeyDown(Key.Left).Wait(6).KeyPress(Key.Down).Wait(6).KeyPress(Key.Down).Wait(60);
        panel.Host.AdvanceInput();
        Assert.Same(slider, panel.Ui.Focused);
        Assert.Equal(59f, slider.Value);
    }

    [Fact]
    public void The_ring_shows_behind_the_focused_button_once_a_key_is_used_and_hides_at_a_press_of_the_pointer()
    {
        var panel = new Panel();
        Assert.False(panel.Ui.FocusVisible);
        Assert.Equal(0, Rings(panel));
        panel.Keys(Key.Left);
        Assert.True(panel.Ui.FocusVisible);
        var list = Draw(panel);
        var ring = list.Commands.Single(c => c.Color == panel.Ui.FocusColor);
        var edge = list.Commands.Single(c => c.Color == panel.Ui.FocusEdgeColor);
        var button = list.Commands.Single(c => c.Kind == UiDrawKind.Rect && c.Color == Color.White && Near(c.Position.X + (c.Size.X / 2f), 270f - 125f));
        // Edge, ring, then the button on top, each a little larger than the next, all round the same centre.
        var order = list.Commands.ToList();
        Assert.True(order.IndexOf(edge) < order.IndexOf(ring) && order.IndexOf(ring) < order.IndexOf(button));
        Assert.True(edge.Size.X > ring.Size.X && ring.Size.X > button.Size.X);
        // Bands, not fills: a button with a see-through face shows the ring round it, not a gold face.
        Assert.True(ring.OutlineWidth > 0f && edge.OutlineWidth > ring.OutlineWidth);
        Assert.True((ring.Size.X - button.Size.X) / 2f <= ring.OutlineWidth + 0.01f);
        Assert.True(Near(ring.Position.X + (ring.Size.X / 2f), button.Position.X + (button.Size.X / 2f)));
        Assert.True(Near(ring.Position.Y + (ring.Size.Y / 2f), button.Position.Y + (button.Size.Y / 2f)));

        panel.Host.Input.Tap(10f, 10f);
        panel.Host.AdvanceInput();
        Assert.False(panel.Ui.FocusVisible);
        Assert.Equal(0, Rings(panel));
    }

    [Fact]
    public void The_control_a_held_press_began_on_is_reported_until_it_is_let_go()
    {
        var panel = new Panel();
        var (x, y) = (135f, 480f);
        panel.Host.Input.PressAt(x, y);
        panel.Host.Advance();
        Assert.Same(panel.Left, panel.Ui.PressedControl);
        panel.Host.Input.MoveTo(10f, 10f, 3);
        panel.Host.AdvanceInput();
        Assert.Same(panel.Left, panel.Ui.PressedControl);
        panel.Host.Input.Release();
        panel.Host.AdvanceInput();
        Assert.Null(panel.Ui.PressedControl);
        panel.Host.Input.PressAt(10f, 10f);
        panel.Host.Advance();
        Assert.Null(panel.Ui.PressedControl);
    }

    private static UiDrawList Draw(Panel panel)
    {
        var list = new UiDrawList();
        panel.Ui.FillDrawList(list);
        return list;
    }

    private static int Rings(Panel panel) => Draw(panel).Commands.Count(c => c.Color == panel.Ui.FocusColor || c.Color == panel.Ui.FocusEdgeColor);

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.5f;
}
