using System.Collections;
using OrbLegion.Platform;
using Vesk.Coroutineutil;

namespace OrbLegion.Game.Tests;

public class CoroutineUtilTests
{
    private sealed class Owner : Behaviour
    {
    }

    private static (HeadlessHost Host, Owner Owner) Build()
    {
        Owner owner = null!;
        var host = new HeadlessHost(s => owner = s.CreateObject("owner").AddComponent<Owner>());
        host.Advance();
        return (host, owner);
    }

    [Fact]
    public void Wait_and_do_never_calls_back_while_the_time_scale_stays_zero()
    {
        var (host, owner) = Build();
        var called = 0;
        host.Time.TimeScale = 0f;
        owner.StartRoutine(CoroutineUtil.WaitAndDo(1.5f, () => called++));
        host.AdvanceSeconds(5);
        Assert.Equal(0, called);
        host.Time.TimeScale = 1f;
        host.AdvanceSeconds(1.55);
        Assert.Equal(1, called);
        host.AdvanceSeconds(2);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Wait_for_real_time_ends_after_its_real_seconds_whatever_the_time_scale(float scale)
    {
        var (host, owner) = Build();
        host.Time.TimeScale = scale;
        var routine = owner.StartRoutine(CoroutineUtil.WaitForRealTime(1.5f));
        host.AdvanceSeconds(1.45);
        Assert.False(routine.IsDone);
        host.AdvanceSeconds(0.1);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void Wait_for_real_time_with_no_delay_ends_at_its_first_step(float delay)
    {
        var (_, owner) = Build();
        Assert.True(owner.StartRoutine(CoroutineUtil.WaitForRealTime(delay)).IsDone);
    }

    [Fact]
    public void Wait_for_real_time_as_a_step_of_another_routine()
    {
        var (host, owner) = Build();
        var done = false;
        IEnumerator Outer()
        {
            yield return CoroutineUtil.WaitForRealTime(0.5f);
            done = true;
        }
        host.Time.TimeScale = 0f;
        owner.StartRoutine(Outer());
        host.AdvanceSeconds(0.45);
        Assert.False(done);
        host.AdvanceSeconds(0.1);
        Assert.True(done);
    }

    [Fact]
    public void Wait_until_an_already_true_predicate_calls_back_without_waiting_for_a_change()
    {
        var (host, owner) = Build();
        var called = 0;
        owner.StartRoutine(CoroutineUtil.WaitUntil(() => true, () => called++));
        host.Advance();
        Assert.Equal(1, called);
        host.Advance(3);
        Assert.Equal(1, called);
    }

    [Fact]
    public void Creating_a_routine_reads_no_time_and_it_cannot_be_rewound()
    {
        // No scene is needed to create one; the real time is read at the first step.
        var routine = CoroutineUtil.WaitForRealTime(1f);
        Assert.Throws<NotSupportedException>(routine.Reset);
        Assert.Throws<NotSupportedException>(CoroutineUtil.WaitAndDo(1f, () => { }).Reset);
    }

    [Fact]
    public void An_empty_callback_fails_at_the_second_step_and_is_logged()
    {
        var (host, owner) = Build();
        owner.StartRoutine(CoroutineUtil.WaitAndDo(0.1f, null!));
        Assert.Empty(host.Log.Warnings);
        host.AdvanceSeconds(0.2);
        Assert.Contains(host.Log.Warnings, w => w.Contains(nameof(NullReferenceException)) && w.Contains("'owner'"));
    }
}
