namespace OrbLegion.Platform.Tests.Integration;

/// <summary>Emptying a holder of many slots in one frame, in any order, as the sphere rebuild does.</summary>
public class SiblingDestructionTests
{
    /// <summary>Moves a sibling to the root from its disable hook, so the holder changes while it is being thinned.</summary>
    private sealed class Evictor : Behaviour
    {
        public Transform? Evict;

        protected override void OnDisabled() => Evict?.SetParent(null);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 7, 6, 5 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 3, 0, 7, 5 }, new[] { 1, 2, 4, 6 })]
    [InlineData(new[] { 7, 6, 5, 4, 3, 2, 1, 0 }, new int[0])]
    public void The_holder_keeps_exactly_the_survivors_in_their_order(int[] destroyed, int[] kept)
    {
        var host = new HeadlessHost(s =>
        {
            var holder = s.CreateObject("holder");
            for (var i = 0; i < 8; i++)
            {
                s.CreateObject("slot" + i).Transform.SetParent(holder.Transform);
            }
        });
        host.Advance();
        var holderT = host.Scene.FindObject("holder")!.Transform;
        var slots = holderT.Children.ToArray();
        foreach (var i in destroyed)
        {
            host.Scene.Destroy(slots[i].GameObject);
        }
        host.Advance();
        Assert.Equal(kept.Select(i => "slot" + i), holderT.Children.Select(c => c.GameObject.Name));
        Assert.All(holderT.Children, c => Assert.False(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_holder_emptied_and_refilled_in_one_frame_holds_the_new_slots_in_order()
    {
        var host = new HeadlessHost(s =>
        {
            var holder = s.CreateObject("holder");
            for (var i = 0; i < 8; i++)
            {
                s.CreateObject("old" + i).Transform.SetParent(holder.Transform);
            }
        });
        host.Advance();
        var holderT = host.Scene.FindObject("holder")!.Transform;
        // As the sphere is made anew: every slot destroyed, last first, and the new ones made at once.
        for (var i = holderT.ChildCount - 1; i >= 0; i--)
        {
            host.Scene.Destroy(holderT.GetChild(i).GameObject);
        }
        for (var i = 0; i < 3; i++)
        {
            host.Scene.CreateObject("new" + i).Transform.SetParent(holderT);
        }
        Assert.Equal(11, holderT.ChildCount);
        host.Advance();
        Assert.Equal(["new0", "new1", "new2"], holderT.Children.Select(c => c.GameObject.Name));
        Assert.Equal("new1", holderT.GetChild(1).GameObject.Name);
        host.Scene.CreateObject("new3").Transform.SetParent(holderT);
        Assert.Equal(4, holderT.ChildCount);
    }

    [Fact]
    public void A_hook_that_moves_a_sibling_out_while_the_holder_is_thinned_leaves_it_consistent()
    {
        var host = new HeadlessHost(s =>
        {
            var holder = s.CreateObject("holder");
            for (var i = 0; i < 4; i++)
            {
                s.CreateObject("slot" + i).Transform.SetParent(holder.Transform);
            }
        });
        host.Advance();
        var holderT = host.Scene.FindObject("holder")!.Transform;
        var slots = holderT.Children.ToArray();
        slots[1].GameObject.AddComponent(new Evictor { Evict = slots[2] });
        host.Scene.Destroy(slots[1].GameObject);
        host.Scene.Destroy(slots[3].GameObject);
        host.Advance();
        Assert.Equal(["slot0"], holderT.Children.Select(c => c.GameObject.Name));
        Assert.Contains(slots[2].GameObject, host.Scene.Roots);
        Assert.False(slots[2].GameObject.IsDestroyed);
    }
}
