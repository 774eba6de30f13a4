namespace OrbLegion.Platform.Tests.Integration;

public class DelayedCallChainTests
{
    /// <summary>Re-invokes itself from inside the call, as a poll "every frame" is written; gives up after a cap so a spin cannot hang the test.</summary>
    private sealed class Repeater : Behaviour
    {
        public const int Cap = 50;

        public float Delay;
        public List<int> Frames = [];

        public void Tick()
        {
            Frames.Add(Time.FrameCount);
            if (Frames.Count < Cap)
            {
                Invoke(nameof(Tick), Delay);
            }
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0f)]
    public void A_call_that_invokes_itself_again_without_delay_runs_once_a_frame(float delay, float timeScale)
    {
        Repeater r = null!;
        var host = new HeadlessHost(s => r = s.CreateObject("poller").AddComponent(new Repeater { Delay = delay }));
        host.Advance();
        host.Time.TimeScale = timeScale;
        r.Invoke(nameof(Repeater.Tick), 0f);
        var first = host.Time.FrameCount + 1;
        host.Advance(4);
        Assert.Equal([first, first + 1, first + 2, first + 3], r.Frames);
    }

    [Fact]
    public void A_repeat_waits_for_the_next_frame_while_calls_queued_before_it_run_now()
    {
        Repeater r = null!;
        Repeater other = null!;
        var host = new HeadlessHost(s =>
        {
            r = s.CreateObject("poller").AddComponent(new Repeater());
            other = s.CreateObject("other").AddComponent(new Repeater { Delay = 10f });
        });
        host.Advance();
        r.Invoke(nameof(Repeater.Tick), 0f);
        other.Invoke(nameof(Repeater.Tick), 0f);
        host.Advance();
        Assert.Single(r.Frames);
        Assert.Single(other.Frames);
        Assert.Equal(r.Frames, other.Frames);
    }
}
