using System.Collections;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public class RoutineTests
{
    private static (HeadlessHost Host, Runner Runner) Build()
    {
        Runner runner = null!;
        var host = new HeadlessHost(s => runner = s.CreateObject("runner").AddComponent<Runner>());
        host.Advance();
        return (host, runner);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_each_yield_null_costs_one_frame()
    {
        var (host, runner) = Build();
        var steps = new List<int>();
        runner.StartRoutine(Counting(steps, host, 3));
        Assert.Equal([host.Time.FrameCount], steps);
        host.Advance(3);
        Assert.Equal(Enumerable.Range(steps[0], 4), steps);
    }

    [Fact]
    public void A_game_time_wait_never_ends_at_time_scale_zero_but_a_real_time_wait_does()
    {
        var (host, runner) = Build();
        var gameDone = false;
        var realDone = false;
        host.Time.TimeScale = 0f;
        runner.StartRoutine(After(new WaitForSeconds(1.5f), () => gameDone = true));
        runner.StartRoutine(After(new WaitForRealSeconds(1.5f), () => realDone = true));
        host.AdvanceSeconds(1.4);
        Assert.False(realDone);
        host.AdvanceSeconds(0.2);
        Assert.True(realDone);
        host.AdvanceSeconds(10);
        Assert.False(gameDone);
        host.Time.TimeScale = 1f;
        host.AdvanceSeconds(1.6);
        Assert.True(gameDone);
    }

    [Fact]
    public void A_game_time_wait_follows_the_time_scale()
    {
        var (host, runner) = Build();
        var done = false;
        host.Time.TimeScale = 2f;
        runner.StartRoutine(After(new WaitForSeconds(1f), () => done = true));
        host.AdvanceSeconds(0.45);
        Assert.False(done);
        host.AdvanceSeconds(0.1);
        Assert.True(done);
    }

    [Fact]
    public void Wait_until_is_polled_once_a_frame_and_an_already_true_condition_does_not_wait_for_a_change()
    {
        var (host, runner) = Build();
        var polls = 0;
        var gate = false;
        var gated = false;
        var immediate = false;
        runner.StartRoutine(After(new WaitUntil(() => { polls++; return gate; }), () => gated = true));
        runner.StartRoutine(After(new WaitUntil(() => true), () => immediate = true));
        host.Advance();
        Assert.True(immediate);
        host.Advance(4);
        Assert.Equal(5, polls);
        gate = true;
        host.Advance();
        Assert.True(gated);
        host.Advance(3);
        Assert.Equal(6, polls);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated_but_not_when_the_behaviour_is_disabled()
    {
        var (host, runner) = Build();
        var steps = new List<int>();
        var routine = runner.StartRoutine(Counting(steps, host, 100));
        runner.Enabled = false;
        host.Advance(2);
        Assert.Equal(3, steps.Count);
        runner.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        runner.GameObject.SetActive(true);
        host.Advance(2);
        Assert.Equal(3, steps.Count);
    }

    [Fact]
    public void A_routine_ends_when_its_parent_is_deactivated_or_its_object_destroyed_or_on_request()
    {
        var (host, _) = Build();
        var parent = host.Scene.CreateObject("parent");
        var owner = host.Scene.CreateObject("owner", parent.Transform).AddComponent<Runner>();
        var a = owner.StartRoutine(Forever());
        parent.SetActive(false);
        Assert.True(a.IsDone);

        parent.SetActive(true);
        var b = owner.StartRoutine(Forever());
        var c = owner.StartRoutine(Forever());
        owner.StopRoutine(b);
        Assert.True(b.IsDone);
        Assert.False(c.IsDone);
        host.Scene.Destroy(owner.GameObject);
        host.Advance();
        Assert.True(c.IsDone);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_warns_and_returns_a_finished_routine()
    {
        var (host, runner) = Build();
        runner.GameObject.SetActive(false);
        var r = runner.StartRoutine(Forever());
        Assert.True(r.IsDone);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'runner'"));
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_and_the_parent_goes_on_when_it_ends()
    {
        var (host, runner) = Build();
        var log = new List<string>();
        runner.StartRoutine(Outer(log));
        Assert.Equal(["outer start", "inner 0"], log);
        host.Advance(2);
        Assert.Equal(["outer start", "inner 0", "inner 1", "outer end"], log);
    }

    [Fact]
    public void A_parent_goes_on_in_the_frame_its_nested_routine_ends_even_when_nested_late()
    {
        var (host, runner) = Build();
        var log = new List<string>();
        runner.StartRoutine(LateOuter(log));
        host.Advance();
        Assert.Equal(["outer start", "inner 0"], log);
        host.Advance();
        Assert.Equal(["outer start", "inner 0", "inner 1", "outer end"], log);
    }

    [Fact]
    public void A_stopped_nested_routine_lets_its_parent_go_on()
    {
        var (host, runner) = Build();
        var log = new List<string>();
        Routine? inner = null;
        IEnumerator Parent()
        {
            inner = runner.StartRoutine(Forever());
            yield return inner;
            log.Add("parent on");
        }
        runner.StartRoutine(Parent());
        host.Advance(2);
        Assert.Empty(log);
        runner.StopRoutine(inner);
        Assert.Equal(["parent on"], log);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_late_frame_hooks()
    {
        var journal = new List<string>();
        Probe probe = null!;
        var host = new HeadlessHost(s => probe = s.AddProbe("p", journal));
        host.Advance();
        journal.Clear();
        probe.StartRoutine(EndOfFrame(journal));
        host.Advance();
        Assert.Equal(["p:Frame", "p:LateFrame", "end of frame"], journal.Where(j => !j.EndsWith(":Step")));
    }

    [Fact]
    public void Routines_that_wait_for_the_end_of_every_frame_allocate_nothing_a_frame()
    {
        var (host, runner) = Build();
        var passes = 0;
        IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                passes++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
        runner.StartRoutine(EveryEndOfFrame());
        runner.StartRoutine(EveryEndOfFrame());
        host.Advance(10);
        var before = passes;
        var (allocated, windows) = Allocations.Steady(() => host.Advance(60));
        Assert.Equal(0, allocated);
        Assert.Equal(before + (windows * 120), passes);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_the_others_go_on()
    {
        var (host, runner) = Build();
        var steps = new List<int>();
        runner.StartRoutine(Throwing());
        runner.StartRoutine(Counting(steps, host, 3));
        host.Advance(3);
        Assert.Equal(4, steps.Count);
        Assert.Single(host.Log.Warnings, w => w.Contains("'runner'") && w.Contains("routine") && w.Contains("broken routine"));
    }

    [Fact]
    public void A_delayed_call_fires_after_its_game_time_even_if_the_behaviour_was_disabled_meanwhile()
    {
        var (host, runner) = Build();
        runner.Invoke(nameof(Runner.Ping), 0.5f);
        Assert.True(runner.IsInvoking(nameof(Runner.Ping)));
        runner.Enabled = false;
        host.AdvanceSeconds(0.45);
        Assert.Equal(0, runner.Pings);
        host.AdvanceSeconds(0.1);
        Assert.Equal(1, runner.Pings);
        Assert.False(runner.IsInvoking(nameof(Runner.Ping)));
        host.AdvanceSeconds(1);
        Assert.Equal(1, runner.Pings);
    }

    [Fact]
    public void A_delayed_call_is_dropped_when_its_object_is_destroyed_or_the_call_cancelled()
    {
        var (host, runner) = Build();
        var other = host.Scene.CreateObject("other").AddComponent<Runner>();
        runner.Invoke(nameof(Runner.Ping), 0.2f);
        other.Invoke(nameof(Runner.Ping), 0.2f);
        other.Invoke("PrivatePing", 0.2f);
        other.CancelInvoke(nameof(Runner.Ping));
        host.Scene.Destroy(runner.GameObject);
        host.AdvanceSeconds(1);
        Assert.Equal(0, runner.Pings);
        Assert.Equal(10, other.Pings);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData(nameof(Runner.WithArgument))]
    public void Invoke_of_a_name_that_is_no_parameterless_method_fails_at_the_call_naming_type_and_method(string name)
    {
        var (_, runner) = Build();
        var e = Assert.Throws<ArgumentException>(() => runner.Invoke(name, 1f));
        Assert.Contains(nameof(Runner), e.Message);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void A_throwing_delayed_call_is_logged_with_the_object_and_the_method()
    {
        var (host, runner) = Build();
        runner.Invoke(nameof(Runner.Explode), 0f);
        host.Advance();
        Assert.Single(host.Log.Warnings, w => w.Contains("'runner'") && w.Contains(nameof(Runner.Explode)) && w.Contains("kaboom"));
    }

    private static IEnumerator Counting(List<int> steps, HeadlessHost host, int yields)
    {
        for (var i = 0; i <= yields; i++)
        {
            steps.Add(host.Time.FrameCount);
            if (i < yields)
            {
                yield return null;
            }
        }
    }

    private static IEnumerator After(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer start");
        yield return Inner(log);
        log.Add("outer end");
    }

    private static IEnumerator LateOuter(List<string> log)
    {
        yield return null;
        log.Add("outer start");
        yield return Inner(log);
        log.Add("outer end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 0");
        yield return null;
        log.Add("inner 1");
    }

    private static IEnumerator EndOfFrame(List<string> journal)
    {
        yield return WaitForEndOfFrame.Instance;
        journal.Add("end of frame");
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    private sealed class Runner : Behaviour
    {
        public int Pings { get; private set; }

        public void Ping() => Pings++;

        public void WithArgument(int amount) => Pings += amount;

        public void Explode() => throw new InvalidOperationException("kaboom");

        private void PrivatePing() => Pings += 10;
    }
}
