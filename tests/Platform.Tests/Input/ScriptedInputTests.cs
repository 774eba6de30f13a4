using System.Numerics;

namespace OrbLegion.Platform.Tests;

public class ScriptedInputTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected override void OnFrame()
        {
            var i = Input;
            var pointer = $"{(i.GetMouseButtonDown(0) ? "down " : "")}{(i.GetMouseButton(0) ? "held " : "")}{(i.GetMouseButtonUp(0) ? "up " : "")}{i.MousePosition.X:0}";
            var keys = $"{(i.GetKeyDown(Key.Space) ? " space-down" : "")}{(i.GetKey(Key.Space) ? " space" : "")}{(i.GetKeyUp(Key.Space) ? " space-up" : "")}";
            Seen.Add(pointer + keys);
        }
    }

    private static (HeadlessHost, Recorder) Build()
    {
        Recorder r = null!;
        var host = new HeadlessHost(s => r = s.CreateObject("r").AddComponent<Recorder>());
        return (host, r);
    }

    [Fact]
    public void A_press_is_down_once_held_until_released_and_up_once()
    {
        var (host, r) = Build();
        host.Input.PressAt(100, 50).Wait(1).Release().Wait(1);
        host.AdvanceInput();
        Assert.Equal(["down held 100", "held 100", "up 100", "100"], r.Seen);
    }

    [Fact]
    public void A_drag_moves_the_pointer_evenly_over_its_frames()
    {
        var (host, r) = Build();
        host.Input.Drag(new Vector2(0, 0), new Vector2(300, 0), 3);
        host.AdvanceInput();
        Assert.Equal(["down held 0", "held 100", "held 200", "held 300", "up 300"], r.Seen);
    }

    [Fact]
    public void A_tap_and_a_key_press_each_take_two_frames()
    {
        var (host, r) = Build();
        host.Input.Tap(7, 7).KeyPress(Key.Space);
        host.AdvanceInput();
        Assert.Equal(["down held 7", "up 7", "7 space-down space", "7 space-up"], r.Seen);
    }

    [Fact]
    public void Only_button_zero_exists()
    {
        var (host, _) = Build();
        host.Input.PressAt(1, 1);
        host.Advance();
        Assert.False(host.Services.Input.GetMouseButton(1));
        Assert.True(host.Services.Input.GetMouseButton(0));
    }

    [Theory]
    [InlineData(float.NaN, 40f, 100f, 40f)]
    [InlineData(70f, float.NaN, 70f, 50f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 100f, 50f)]
    [InlineData(float.MaxValue, -1e30f, float.MaxValue, -1e30f)]
    public void A_coordinate_that_is_no_number_keeps_the_last_real_one_and_a_huge_one_is_taken(float x, float y, float seenX, float seenY)
    {
        var (host, _) = Build();
        host.Input.PressAt(100, 50).MoveTo(x, y).Release();
        host.AdvanceInput();
        Assert.Equal(new Vector2(seenX, seenY), host.Services.Input.MousePosition);
        // The edges are kept: the press still comes up.
        Assert.True(host.Services.Input.GetMouseButtonUp(0));
    }
}
