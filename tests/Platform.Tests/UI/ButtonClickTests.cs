using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class ButtonClickTests
{
    // At the default 540 x 960 frame the button covers x 220..320, y 430..530 (frame pixels, y up).
    private static readonly Vector2 _inside = new(270f, 480f);
    private static readonly Vector2 _outside = new(100f, 100f);

    private static (HeadlessHost Host, Button Button, List<string> Clicks) Build()
    {
        var clicks = new List<string>();
        Button? button = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            button = UiBuilder.CreateButton(canvas.Transform, "Play", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), Vector2.Zero, Color.White, "Play");
            button.OnClick.AddListener(() => clicks.Add("click"));
        });
        host.Advance();
        return (host, button!, clicks);
    }

    [Fact]
    public void Press_and_release_over_the_button_clicks_once_on_the_release()
    {
        var (host, button, clicks) = Build();
        host.Input.PressAt(_inside.X, _inside.Y);
        host.Advance();
        Assert.Empty(clicks);
        Assert.True(button.IsPressed);
        host.Input.Wait(3).Release();
        host.AdvanceInput();
        Assert.Equal(["click"], clicks);
        Assert.False(button.IsPressed);
        host.Advance(5);
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_and_release_that_are_not_both_over_the_button_do_not_click(bool pressInside)
    {
        var (host, _, clicks) = Build();
        var from = pressInside ? _inside : _outside;
        var to = pressInside ? _outside : _inside;
        host.Input.Drag(from, to, 4);
        host.AdvanceInput();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Sliding_off_and_back_on_before_the_release_still_clicks()
    {
        var (host, button, clicks) = Build();
        host.Input.PressAt(_inside.X, _inside.Y).MoveTo(_outside.X, _outside.Y, 2);
        host.AdvanceInput();
        Assert.False(button.IsPressed);
        host.Input.MoveTo(_inside.X, _inside.Y, 2).Release();
        host.AdvanceInput();
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void An_inactive_or_non_interactable_or_disabled_button_takes_no_click()
    {
        var (host, button, clicks) = Build();
        button.GameObject.SetActive(false);
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        Assert.False(button.Click());

        button.GameObject.SetActive(true);
        button.Interactable = false;
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();

        button.Interactable = true;
        button.Enabled = false;
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        Assert.Empty(clicks);

        button.Enabled = true;
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void A_button_hidden_between_press_and_release_does_not_click_even_when_shown_again()
    {
        var (host, button, clicks) = Build();
        host.Input.PressAt(_inside.X, _inside.Y);
        host.Advance();
        button.GameObject.SetActive(false);
        host.Advance();
        button.GameObject.SetActive(true);
        host.Input.Release();
        host.AdvanceInput();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_parent_hidden_by_the_press_itself_stops_the_click()
    {
        // A game behaviour that hides the panel on the press (as a tap-to-start screen does): the release finds nothing.
        var clicks = new List<string>();
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            var panel = UiBuilder.CreateStretched(canvas.Transform, "Panel");
            var button = UiBuilder.CreateButton(panel.Transform, "Shop", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), Vector2.Zero, Color.White);
            button.OnClick.AddListener(() => clicks.Add("shop"));
            s.CreateObject("Starter").AddComponent(new HideOnPress { Panel = panel.GameObject });
        });
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run_in_order()
    {
        var (host, button, clicks) = Build();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        Assert.Equal(["click", "after"], clicks);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'Play'", StringComparison.Ordinal) && w.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_sees_the_same_pointer_whether_or_not_a_button_took_it()
    {
        var seen = new List<string>();
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            UiBuilder.CreateButton(canvas.Transform, "B", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), Vector2.Zero, Color.White)
                .OnClick.AddListener(() => seen.Add("click"));
            s.CreateObject("Game").AddComponent(new PointerWatcher { Seen = seen });
        });
        host.Input.Tap(_inside.X, _inside.Y);
        host.AdvanceInput();
        // The click runs at the overlay's place in the frame, before the game's frame hooks see the release.
        Assert.Equal(["down 270,480", "click", "up 270,480"], seen);
    }

    private sealed class HideOnPress : Behaviour
    {
        public GameObject? Panel { get; set; }

        protected override void OnFrame()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Panel!.SetActive(false);
            }
        }
    }

    private sealed class PointerWatcher : Behaviour
    {
        public List<string> Seen { get; set; } = [];

        protected override void OnFrame()
        {
            var p = Input.MousePosition;
            if (Input.GetMouseButtonDown(0))
            {
                Seen.Add($"down {p.X},{p.Y}");
            }
            if (Input.GetMouseButtonUp(0))
            {
                Seen.Add($"up {p.X},{p.Y}");
            }
        }
    }
}
