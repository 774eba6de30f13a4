using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_hook_of_a_loading_scene_runs_before_any_start_hook_in_scene_order()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s =>
        {
            var a = s.CreateObject("a");
            // Built child first, component on the parent later: order is still roots in order, depth first.
            var child = s.CreateObject("a.child", a.Transform);
            child.AddComponent(new Probe { Journal = journal });
            a.AddComponent(new Probe { Journal = journal });
            s.CreateObject("b").AddComponent(new Probe { Journal = journal });
        });
        Assert.Equal(["a:Created", "a:Enabled", "a.child:Created", "a.child:Enabled", "b:Created", "b:Enabled"], journal);

        host.Advance();
        Assert.Equal(["a:Started", "a.child:Started", "b:Started"], journal.Skip(6).Where(j => j.EndsWith(":Started")));
        var lastCreated = journal.FindLastIndex(j => j.EndsWith(":Created"));
        var firstStarted = journal.FindIndex(j => j.EndsWith(":Started"));
        Assert.True(lastCreated < firstStarted);
    }

    [Fact]
    public void Start_runs_before_the_first_physics_step_and_frame()
    {
        var journal = new List<string>();
        var host = Scenes.Probes(journal, "a");
        // A long first frame owes several physics steps.
        host.AdvanceFrame(0.1);
        var hooks = journal.Select(j => j.Split(':')[1]).ToList();
        Assert.Equal(["Created", "Enabled", "Started", "Step", "Step", "Step", "Step", "Step", "Frame", "LateFrame"], hooks);
    }

    [Fact]
    public void An_object_created_during_a_start_hook_starts_in_the_same_pass()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("maker").AddComponent(new Probe
        {
            Journal = journal,
            OnStartedDo = p => p.Scene.AddProbe("made", journal),
        }));
        host.Advance();
        Assert.Equal(["maker:Created", "maker:Enabled", "maker:Started", "made:Created", "made:Enabled", "made:Started", "maker:Frame", "made:Frame"],
            journal.Where(j => !j.EndsWith("LateFrame")));
    }

    [Fact]
    public void Activation_changes_of_the_object_and_of_its_parents_enable_and_disable()
    {
        var journal = new List<string>();
        Probe probe = null!;
        GameObject parent = null!;
        var host = new HeadlessHost(s =>
        {
            parent = s.CreateObject("parent");
            probe = s.AddProbe("child", journal, parent.Transform);
        });
        host.Advance();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        Assert.True(probe.GameObject.ActiveSelf);
        host.Advance();
        probe.GameObject.SetActive(false);
        parent.SetActive(true);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        probe.GameObject.SetActive(true);
        probe.Enabled = false;
        probe.Enabled = true;

        Assert.Equal(["child:Disabled", "child:Enabled", "child:Disabled", "child:Enabled"], journal);
    }

    [Fact]
    public void An_object_inactive_at_load_is_created_at_its_first_activation_and_started_before_its_first_frame()
    {
        var journal = new List<string>();
        GameObject hidden = null!;
        var host = new HeadlessHost(s =>
        {
            hidden = s.CreateObject("hidden");
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal });
        });
        host.Advance(3);
        Assert.Empty(journal);

        hidden.SetActive(true);
        Assert.Equal(["hidden:Created", "hidden:Enabled"], journal);
        host.Advance();
        Assert.Equal(["hidden:Created", "hidden:Enabled", "hidden:Started", "hidden:Frame", "hidden:LateFrame"], journal.Where(j => !j.EndsWith(":Step")));
    }

    [Fact]
    public void A_behaviour_disabled_at_load_is_created_but_not_started_until_enabled()
    {
        var journal = new List<string>();
        var probe = new Probe { Journal = journal, Enabled = false };
        var host = new HeadlessHost(s => s.CreateObject("p").AddComponent(probe));
        host.Advance(2);
        Assert.Equal(["p:Created"], journal);
        probe.Enabled = true;
        host.Advance();
        Assert.Equal(["p:Created", "p:Enabled", "p:Started", "p:Frame", "p:LateFrame"], journal.Where(j => !j.EndsWith(":Step")));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_the_object_is_readable_until_then()
    {
        var journal = new List<string>();
        Probe victim = null!;
        var seenInLateFrame = new List<(bool Destroyed, string Name)>();
        var host = new HeadlessHost(s =>
        {
            victim = s.AddProbe("victim", journal);
            s.AddProbe("victim.child", journal, victim.Transform);
            s.CreateObject("killer").AddComponent(new Probe
            {
                OnFrameDo = p =>
                {
                    if (p.Scene.Time.FrameCount == 2)
                    {
                        p.Scene.Destroy(victim.GameObject);
                        seenInLateFrame.Add((victim.IsDestroyed, victim.Name));
                    }
                },
            });
        });
        host.Advance(2);
        Assert.Equal([(false, "victim")], seenInLateFrame);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.DoesNotContain(victim.GameObject, host.Scene.Roots);
        // Both destroyed objects: disabled, then destroyed; the frame they were destroyed in still ran them.
        Assert.Equal(["victim:Frame", "victim.child:Frame", "victim:LateFrame", "victim.child:LateFrame",
            "victim:Disabled", "victim.child:Disabled", "victim:Destroyed", "victim.child:Destroyed"],
            journal.Where(j => !j.EndsWith(":Step")).SkipWhile(j => !j.EndsWith("Frame")).Skip(4));

        // Reading a destroyed object afterwards is safe, and destroying it again does nothing.
        Assert.Equal("victim", victim.Name);
        host.Scene.Destroy(victim.GameObject);
        victim.GameObject.SetActive(false);
        host.Advance();
        Assert.Equal(1, journal.Count(j => j == "victim:Destroyed"));
    }

    [Fact]
    public void Destroying_twice_in_a_frame_destroys_once()
    {
        var journal = new List<string>();
        var host = Scenes.Probes(journal, "a");
        var a = host.Scene.FindObject("a")!;
        host.Scene.Destroy(a);
        host.Scene.Destroy(a);
        host.Advance();
        Assert.Equal(1, journal.Count(j => j == "a:Destroyed"));
    }

    [Fact]
    public void A_destroyed_object_is_not_found_and_its_children_go_with_it()
    {
        var host = new HeadlessHost(s =>
        {
            var parent = s.CreateObject("parent");
            s.CreateObject("child", parent.Transform).AddComponent<Probe>();
        });
        var parent = host.Scene.FindObject("parent")!;
        var child = parent.Transform.GetChild(0).GameObject;
        host.Scene.Destroy(parent);
        Assert.NotNull(host.Scene.FindFirst<Probe>());
        host.Advance();
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Scene.FindFirst<Probe>());
        Assert.False(child.GetComponent<Probe>().Alive());
    }

    [Fact]
    public void Instantiate_builds_the_whole_tree_before_its_hooks_and_names_the_clone()
    {
        var journal = new List<string>();
        var sawChild = false;
        var template = new Template("Ball", root =>
        {
            root.AddComponent(new Probe { Journal = journal, OnCreatedDo = p => sawChild = p.Transform.ChildCount == 1 });
            root.Scene.CreateObject("Trail", root.Transform).AddComponent(new Probe { Journal = journal });
        });
        var host = Scenes.Empty();
        var ball = host.Scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("Ball(Clone)", ball.Name);
        Assert.True(sawChild);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), ball.Transform.Position);
        Assert.Equal(["Ball(Clone):Created", "Ball(Clone):Enabled", "Trail:Created", "Trail:Enabled"], journal);
    }

    [Fact]
    public void Instantiate_under_a_destroyed_parent_places_the_object_at_the_root_with_a_warning()
    {
        var host = Scenes.Empty();
        var parent = host.Scene.CreateObject("gone");
        host.Scene.Destroy(parent);
        host.Advance();

        var made = host.Scene.Instantiate(new Template("Thing", _ => { }), parent.Transform);
        Assert.Null(made.Transform.Parent);
        Assert.Contains(made, host.Scene.Roots);
        Assert.Contains(host.Log.Warnings, w => w.Contains("Thing") && w.Contains("gone"));
    }

    [Fact]
    public void Instantiate_under_a_parent_pending_destruction_goes_with_the_parent()
    {
        var host = Scenes.Empty();
        var parent = host.Scene.CreateObject("doomed");
        host.Scene.Destroy(parent);
        var made = host.Scene.Instantiate(new Template("Thing", _ => { }), parent.Transform);
        host.Advance();
        Assert.True(made.IsDestroyed);
    }

    [Fact]
    public void Per_frame_hooks_reach_only_the_types_that_override_them()
    {
        var host = new HeadlessHost(s =>
        {
            for (var i = 0; i < 10; i++)
            {
                s.CreateObject("idle").AddComponent<Idle>();
            }
            s.CreateObject("stepper").AddComponent<Stepper>();
        });
        host.Advance();
        Assert.Equal(0, host.Scene.CountInList(Hooks.Frame));
        Assert.Equal(1, host.Scene.CountInList(Hooks.PhysicsStep));
        Assert.Equal(0, host.Scene.CountInList(Hooks.LateFrame));
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_and_the_hook_and_the_loop_goes_on()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("broken").AddComponent(new Probe { OnFrameDo = _ => throw new InvalidOperationException("boom") });
            s.CreateObject("broken start").AddComponent(new Probe { OnStartedDo = _ => throw new InvalidOperationException("bad start") });
            s.AddProbe("fine", journal);
        });
        host.Advance(3);
        Assert.Equal(3, journal.Count(j => j == "fine:Frame"));
        var warnings = host.Log.Warnings.ToList();
        Assert.Equal(3, warnings.Count(w => w.Contains("'broken'") && w.Contains("OnFrame") && w.Contains("boom")));
        Assert.Single(warnings, w => w.Contains("'broken start'") && w.Contains("OnStarted"));
    }

    [Fact]
    public void FindFirst_returns_the_first_active_object_in_scene_order_and_skips_inactive_ones()
    {
        GameObject off = null!;
        var host = new HeadlessHost(s =>
        {
            off = s.CreateObject("off");
            off.AddComponent<Idle>();
            off.SetActive(false);
            var holder = s.CreateObject("holder");
            holder.SetActive(false);
            s.CreateObject("under inactive parent", holder.Transform).AddComponent<Idle>();
            s.CreateObject("second").AddComponent<Idle>();
            s.CreateObject("third").AddComponent<Idle>();
        });
        Assert.Equal("second", host.Scene.FindFirst<Idle>()!.Name);
        Assert.Equal(["second", "third"], host.Scene.FindAll<Idle>().Select(i => i.Name));
        off.SetActive(true);
        Assert.Equal("off", host.Scene.FindFirst<Idle>()!.Name);
    }

    // FindFirst keeps its answer while the tree stays as it is; every kind of change must reach it.
    [Theory]
    [InlineData("a component added to an earlier object", "early")]
    [InlineData("an earlier object switched on", "early")]
    [InlineData("an object made under an earlier one", "early child")]
    [InlineData("the found object switched off", "late")]
    [InlineData("the found object's parent switched off", "late")]
    [InlineData("the found object moved under a switched-off one", "late")]
    [InlineData("the found object destroyed", "late")]
    public void FindFirst_sees_every_change_of_the_tree_after_it_answered(string change, string expected)
    {
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("early");
            var holder = s.CreateObject("holder");
            s.CreateObject("found", holder.Transform).AddComponent<Idle>();
            s.CreateObject("late").AddComponent<Idle>();
            s.CreateObject("off").SetActive(false);
        });
        var scene = host.Scene;
        var early = scene.Roots[0];
        var found = scene.FindFirst<Idle>()!;
        Assert.Equal("found", found.Name);
        Assert.Same(found, scene.FindFirst<Idle>());
        switch (change)
        {
            case "a component added to an earlier object":
                early.AddComponent<Idle>();
                break;
            case "an earlier object switched on":
                early.AddComponent<Idle>();
                early.SetActive(false);
                Assert.Equal("found", scene.FindFirst<Idle>()!.Name);
                early.SetActive(true);
                break;
            case "an object made under an earlier one":
                scene.CreateObject("early child", early.Transform).AddComponent<Idle>();
                break;
            case "the found object switched off":
                found.GameObject.SetActive(false);
                break;
            case "the found object's parent switched off":
                found.Transform.Parent!.GameObject.SetActive(false);
                break;
            case "the found object moved under a switched-off one":
                found.Transform.SetParent(scene.Roots[^1].Transform);
                break;
            case "the found object destroyed":
                scene.Destroy(found.GameObject);
                Assert.Equal("found", scene.FindFirst<Idle>()!.Name);
                host.Advance();
                break;
        }
        Assert.Equal(expected, scene.FindFirst<Idle>()!.Name);
    }

    [Fact]
    public void Reparenting_keeps_the_effective_active_flag_right()
    {
        var journal = new List<string>();
        var host = Scenes.Empty();
        var hidden = host.Scene.CreateObject("hidden");
        hidden.SetActive(false);
        var probe = host.Scene.AddProbe("p", journal);
        probe.Transform.SetParent(hidden.Transform);
        Assert.False(probe.GameObject.ActiveInHierarchy);
        probe.Transform.SetParent(null);
        Assert.True(probe.GameObject.ActiveInHierarchy);
        Assert.Equal(["p:Created", "p:Enabled", "p:Disabled", "p:Enabled"], journal);
    }

    [Fact]
    public void Reload_rebuilds_everything_clears_services_and_keeps_statics()
    {
        StaticCounter.Builds = 0;
        var journal = new List<string>();
        var host = new HeadlessHost(s =>
        {
            StaticCounter.Builds++;
            s.AddProbe("p", journal);
        });
        host.Advance();
        var before = host.Scene.FindFirst<Probe>()!;
        var service = host.Scene.GetService<CountingService>();
        service.Value = 5;
        host.Scene.RequestReload();
        Assert.False(before.IsDestroyed);
        host.Advance();

        var after = host.Scene.FindFirst<Probe>()!;
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, after);
        Assert.True(service.Disposed);
        Assert.Equal(0, host.Scene.GetService<CountingService>().Value);
        Assert.Equal(2, StaticCounter.Builds);
        Assert.Equal(2, host.Scene.LoadCount);
        Assert.Equal(["p:Destroyed", "p:Created", "p:Enabled"], journal.SkipWhile(j => j != "p:Disabled").Skip(1));
        host.Advance();
        Assert.Equal("p:Started", journal.SkipWhile(j => j != "p:Destroyed").Skip(3).First());
    }

    [Fact]
    public void A_reload_asked_for_by_a_teardown_hook_is_the_reload_under_way_and_does_not_repeat()
    {
        var builds = 0;
        var host = new HeadlessHost(s =>
        {
            builds++;
            s.CreateObject("saver").AddComponent<ReloadOnDestroy>();
        });
        host.Advance();
        host.Scene.RequestReload();
        host.Advance(3);
        Assert.Equal(2, builds);
        Assert.False(host.Scene.ReloadRequested);
    }

    private sealed class ReloadOnDestroy : Behaviour
    {
        protected override void OnDestroyed() => Scene.RequestReload();
    }

    private sealed class Idle : Behaviour
    {
    }

    private sealed class Stepper : Behaviour
    {
        protected override void OnPhysicsStep() { }
    }

    private sealed class CountingService : SceneService
    {
        public int Value { get; set; }
        public bool Disposed { get; private set; }

        public override void Dispose()
        {
            Disposed = true;
            base.Dispose();
        }
    }

    private static class StaticCounter
    {
        public static int Builds;
    }
}
