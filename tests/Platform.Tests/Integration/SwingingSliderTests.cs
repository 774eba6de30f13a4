
namespace OrbLegion.Platform.Tests.Integration;

/// <summary>A slider moved by a routine every frame with a listener that shows its value, as a reward meter is built.</summary>
public class SwingingSliderTests
{
    private sealed class Swing : Behaviour
    {
        public Slider Slider = null!;

        protected override void OnFrame() => Slider.Value = (Time.FrameCount % 60) / 60f;
    }

    private static (HeadlessHost Host, Slider Slider, List<float> Shown) Build()
    {
        Slider slider = null!;
        var shown = new List<float>(capacity: 1024);
        var host = new HeadlessHost(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var go = s.CreateObject("slider", canvas.Transform);
            go.AddComponent<RectTransform>();
            slider = go.AddComponent<Slider>();
            go.AddComponent(new Swing { Slider = slider });
        });
        slider.OnValueChanged.AddListener(() => shown.Add(slider.Value));
        return (host, slider, shown);
    }

    [Fact]
    public void Moving_a_slider_with_listeners_every_frame_allocates_nothing()
    {
        var (host, _, shown) = Build();
        host.Advance(30);
        var (allocated, _) = Allocations.Steady(() => host.Advance(120));
        Assert.Equal(0, allocated);
        Assert.True(shown.Count >= 120);
    }

    [Fact]
    public void Listeners_added_or_removed_while_the_event_runs_take_effect_from_the_next_run()
    {
        var (_, slider, _) = Build();
        var log = new List<string>();
        Action? late = null;
        Action second = () => log.Add("second");
        Action first = () =>
        {
            log.Add("first");
            slider.OnValueChanged.RemoveListener(second);
            if (late is null)
            {
                late = () => log.Add("late");
                slider.OnValueChanged.AddListener(late);
            }
        };
        slider.OnValueChanged.AddListener(first);
        slider.OnValueChanged.AddListener(second);
        slider.Value = 0.25f;
        Assert.Equal(["first", "second"], log);
        log.Clear();
        slider.Value = 0.5f;
        Assert.Equal(["first", "late"], log);
    }
}
