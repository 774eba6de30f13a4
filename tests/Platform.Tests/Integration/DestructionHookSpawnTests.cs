using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests.Integration;

/// <summary>Objects that destruction hooks create or attach while their scene or their parent is going away.</summary>
public class DestructionHookSpawnTests
{
    public enum Hook
    {
        Disabled,
        Destroyed,
    }

    /// <summary>Leaves something behind from one of its teardown hooks, as an effect spawner or a pool return does.</summary>
    private sealed class Spawner : Behaviour
    {
        public Hook When;
        public bool UnderSelf;
        public List<string> Journal = [];

        protected override void OnDisabled()
        {
            if (When == Hook.Disabled)
            {
                Spawn();
            }
        }

        protected override void OnDestroyed()
        {
            if (When == Hook.Destroyed)
            {
                Spawn();
            }
        }

        private void Spawn() => Scene.CreateObject("leftover", UnderSelf ? Transform : null).AddComponent(new Probe { Journal = Journal });
    }

    /// <summary>Adds a component to its own dying object from its disable hook.</summary>
    private sealed class SelfExtender : Behaviour
    {
        public List<string> Journal = [];

        protected override void OnDisabled() => GameObject.AddComponent(new Probe { Journal = Journal });
    }

    [Theory]
    [InlineData(Hook.Disabled, false)]
    [InlineData(Hook.Destroyed, false)]
    [InlineData(Hook.Disabled, true)]
    [InlineData(Hook.Destroyed, true)]
    public void Nothing_a_teardown_hook_creates_survives_a_reload(Hook when, bool underSelf)
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("spawner").AddComponent(new Spawner { When = when, UnderSelf = underSelf, Journal = journal }));
        host.Advance();
        host.Scene.RequestReload();
        host.Advance();

        Assert.Equal(2, host.Scene.LoadCount);
        Assert.Null(host.Scene.FindObject("leftover"));
        Assert.Single(host.Scene.Roots);
        Assert.DoesNotContain(host.Scene.EnumerateDepthFirst(), go => go.Name == "leftover");
        // The old scene's leftover went with it, its hooks run; the new scene's spawner has made nothing yet.
        Assert.Equal(["leftover:Created", "leftover:Enabled", "leftover:Disabled", "leftover:Destroyed"], journal);
    }

    [Theory]
    [InlineData(Hook.Disabled)]
    [InlineData(Hook.Destroyed)]
    public void A_child_created_under_a_dying_object_by_its_hooks_dies_with_it(Hook when)
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("spawner").AddComponent(new Spawner { When = when, UnderSelf = true, Journal = journal }));
        host.Advance();
        var spawner = host.Scene.FindObject("spawner")!;
        host.Scene.Destroy(spawner);
        host.Advance();

        Assert.True(spawner.IsDestroyed);
        var leftover = Assert.Single(spawner.Transform.Children).GameObject;
        Assert.True(leftover.IsDestroyed);
        Assert.False(leftover.ActiveInHierarchy);
        Assert.Equal(["leftover:Created", "leftover:Enabled", "leftover:Disabled", "leftover:Destroyed"], journal);
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void A_ghost_child_takes_no_more_frames()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("spawner").AddComponent(new Spawner { When = Hook.Disabled, UnderSelf = true, Journal = journal }));
        host.Advance();
        host.Scene.Destroy(host.Scene.FindObject("spawner")!);
        host.Advance();
        journal.Clear();
        host.Advance(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_component_added_to_a_dying_object_by_its_hooks_gets_its_teardown_too()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("extender").AddComponent(new SelfExtender { Journal = journal }));
        host.Advance();
        host.Scene.Destroy(host.Scene.FindObject("extender")!);
        host.Advance();
        Assert.Equal(["extender:Created", "extender:Enabled", "extender:Disabled", "extender:Destroyed"], journal);
    }

    /// <summary>Every teardown leaves one more of itself under itself: a hook that never settles.</summary>
    private sealed class Breeder : Behaviour
    {
        protected override void OnDisabled() => Scene.CreateObject("breeder", Transform).AddComponent<Breeder>();

        protected override void OnFrame()
        {
            if (IsDestroyed)
            {
                throw new InvalidOperationException("a ghost ran its frame");
            }
        }
    }

    [Fact]
    public void Teardown_hooks_that_never_settle_are_cut_off_with_a_warning_and_leave_nothing_running()
    {
        var host = new HeadlessHost(s => s.CreateObject("breeder").AddComponent<Breeder>());
        host.Advance();
        host.Scene.Destroy(host.Scene.FindObject("breeder")!);
        host.Advance(3);
        Assert.Contains(host.Log.Warnings, w => w.Contains("keep adding", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Warnings, w => w.Contains("ghost", StringComparison.Ordinal));
        Assert.Empty(host.Scene.Roots);
    }

    /// <summary>Hands its child back to a pool object from its disable hook, as a pool return does.</summary>
    private sealed class Returner : Behaviour
    {
        public Transform Pool = null!;

        protected override void OnDisabled() => Transform.GetChild(0).SetParent(Pool);
    }

    [Fact]
    public void A_child_handed_to_a_live_parent_while_its_tree_is_destroyed_goes_with_the_tree_and_leaves_no_trace_there()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s =>
        {
            var pool = s.CreateObject("pool");
            var dying = s.CreateObject("dying");
            s.AddProbe("voice", journal, dying.Transform);
            dying.AddComponent(new Returner { Pool = pool.Transform });
        });
        host.Advance();
        var pool = host.Scene.FindObject("pool")!;
        var voice = host.Scene.FindObject("voice")!;
        host.Scene.Destroy(host.Scene.FindObject("dying")!);
        host.Advance();

        Assert.True(voice.IsDestroyed);
        Assert.Contains("voice:Destroyed", journal);
        Assert.Equal(0, pool.Transform.ChildCount);
        Assert.Equal([pool], host.Scene.Roots);
    }
}
