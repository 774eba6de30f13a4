using System.Numerics;

namespace OrbLegion.Platform.Tests.UI;

public class SliderTests
{
    private static (HeadlessHost Host, Slider Slider) Build(bool interactable = true)
    {
        Slider? slider = null;
        var host = new HeadlessHost(s =>
        {
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            // 800 x 80 reference units centred: at 540 x 960 the handle's track spans x 90..450 (frame pixels).
            slider = UiBuilder.CreateSlider(canvas.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(800f, 80f), Vector2.Zero, Color.White, Color.Green, Color.Red);
            slider.Interactable = interactable;
        });
        host.Advance();
        return (host, slider!);
    }

    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f)]
    [InlineData(0f, 1f, 1.7f, 1f)]
    [InlineData(0f, 1f, -0.2f, 0f)]
    [InlineData(2f, 5f, 10f, 5f)]
    [InlineData(2f, 5f, 0f, 2f)]
    [InlineData(0f, 1f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 1f, float.NegativeInfinity, 0f)]
    public void The_value_is_kept_in_the_range(float min, float max, float set, float expected)
    {
        var (_, slider) = Build();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    // A key's step: the one set, else a tenth of the range, at least 1 with whole numbers; towards the maximum either way round; none when not interactable.
    [Theory]
    [InlineData(0f, 1f, false, 0f, 0.5f, 1, 0.6f)]
    [InlineData(0f, 1f, false, 0.25f, 0.5f, -1, 0.25f)]
    [InlineData(0f, 5f, true, 0f, 2f, 1, 3f)]
    [InlineData(0f, 100f, true, 0f, 95f, 1, 100f)]
    [InlineData(0f, 100f, true, 10f, 5f, -1, 0f)]
    [InlineData(1f, 0f, false, 0f, 0.5f, 1, 0.4f)]
    [InlineData(0f, 1f, false, float.NaN, 0.5f, 1, 0.6f)]
    public void A_key_step_moves_the_value_by_its_step_within_the_range(float min, float max, bool whole, float keyStep, float from, int steps, float expected)
    {
        var (_, slider) = Build();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.KeyStep = keyStep;
        slider.Value = from;
        slider.StepBy(steps);
        Assert.Equal(expected, slider.Value, 5);
        var (_, still) = Build(interactable: false);
        still.StepBy(1);
        Assert.Equal(0f, still.Value);
    }

    [Fact]
    public void Not_a_number_is_ignored_and_narrowing_the_range_clamps_the_value_already_held()
    {
        var (_, slider) = Build();
        slider.Value = 0.75f;
        slider.Value = float.NaN;
        Assert.Equal(0.75f, slider.Value);
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        slider.MinValue = 0.6f;
        slider.MaxValue = 2f;
        Assert.Equal(0.6f, slider.Value);
    }

    [Fact]
    public void Whole_numbers_round_and_the_change_event_runs_only_on_a_change()
    {
        var (_, slider) = Build();
        var changes = 0;
        slider.OnValueChanged.AddListener(() => changes++);
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        slider.Value = 4.2f;
        Assert.Equal(1, changes);
        slider.SetValueWithoutNotify(7f);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_fill_and_the_handle_follow_the_value()
    {
        var (host, slider) = Build();
        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0f, 0f), slider.FillRect!.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect.AnchorMax);
        Assert.Equal(0.25f, slider.HandleRect!.AnchorMin.X);
        Assert.Equal(0.25f, slider.HandleRect.AnchorMax.X);
        host.Scene.GetService<UiSystem>().Layout();
        // The handle's track is 720 units wide from x -360 (reference, the canvas centre at 0): a quarter is at -180.
        var handleCentre = slider.HandleRect.Transform.Position;
        Assert.Equal(270f + (0.5f * -180f), handleCentre.X, 3);
    }

    [Fact]
    public void An_interactable_slider_follows_a_drag_and_a_non_interactable_one_ignores_it()
    {
        var (host, slider) = Build();
        host.Input.Drag(new Vector2(180f, 480f), new Vector2(360f, 480f), 3);
        host.AdvanceInput();
        // x 360 on the track 90..450 is three quarters.
        Assert.Equal(0.75f, slider.Value, 3);

        var (host2, fixedSlider) = Build(interactable: false);
        fixedSlider.Value = 0.1f;
        host2.Input.Drag(new Vector2(180f, 480f), new Vector2(360f, 480f), 3);
        host2.AdvanceInput();
        Assert.Equal(0.1f, fixedSlider.Value);
    }

    [Fact]
    public void Dragging_past_the_ends_stops_at_the_ends()
    {
        var (host, slider) = Build();
        host.Input.PressAt(270f, 480f).MoveTo(600f, 480f, 2);
        host.AdvanceInput();
        Assert.Equal(1f, slider.Value);
        host.Input.MoveTo(-50f, 480f, 2).Release();
        host.AdvanceInput();
        Assert.Equal(0f, slider.Value);
    }
}
