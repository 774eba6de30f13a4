using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests.Integration;

/// <summary>Game code that keeps references across a frame end parents objects under ones that are gone, or moves ones that are gone.</summary>
public class ParentingAcrossDestructionTests
{
    [Fact]
    public void Parenting_under_a_destroyed_object_leaves_the_child_at_the_root_with_a_warning_and_it_still_goes_at_reload()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("holder");
            s.AddProbe("ball", journal);
        });
        host.Advance();
        var holder = host.Scene.FindObject("holder")!;
        var ball = host.Scene.FindObject("ball")!;
        host.Scene.Destroy(holder);
        host.Advance();

        ball.Transform.SetParent(holder.Transform);

        Assert.Null(ball.Transform.Parent);
        Assert.True(ball.ActiveInHierarchy);
        Assert.Contains(ball, host.Scene.Roots);
        Assert.Contains(host.Log.Warnings, w => w.Contains("destroyed 'holder'", StringComparison.Ordinal));
        journal.Clear();
        host.Scene.RequestReload();
        host.Advance();
        // The old ball goes with its scene, hooks run; the new scene builds its own.
        Assert.Equal(["ball:Disabled", "ball:Destroyed", "ball:Created", "ball:Enabled"], journal.Where(j => !j.EndsWith(":Step", StringComparison.Ordinal) && !j.EndsWith("Frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void Parenting_a_destroyed_object_changes_nothing()
    {
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("holder");
            s.CreateObject("slot");
        });
        host.Advance();
        var holder = host.Scene.FindObject("holder")!;
        var slot = host.Scene.FindObject("slot")!;
        host.Scene.Destroy(slot);
        host.Advance();

        slot.Transform.SetParent(holder.Transform);

        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Null(slot.Transform.Parent);
        Assert.Single(host.Scene.Roots);
    }
}
