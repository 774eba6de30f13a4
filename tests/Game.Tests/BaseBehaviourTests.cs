using OrbLegion.Platform;
using Vesk.BaseBehaviour;

namespace OrbLegion.Game.Tests;

public class BaseBehaviourTests
{
    /// <summary>A panel-like behaviour that records its protocol calls next to the event.</summary>
    private sealed class Panel : BaseBehaviour
    {
        public List<string> Journal { get; } = [];

        public Panel() => Activated += on => Journal.Add($"event {on} (object {(GameObject.ActiveSelf ? "shown" : "hidden")})");

        protected override void OnActive() => Journal.Add($"OnActive (object {(GameObject.ActiveSelf ? "shown" : "hidden")})");

        protected override void OnPassive() => Journal.Add("OnPassive");
    }

    private static (HeadlessHost Host, Panel Panel) Build(bool activeAtLoad)
    {
        Panel panel = null!;
        var host = new HeadlessHost(s =>
        {
            var go = s.CreateObject("panel");
            panel = go.AddComponent<Panel>();
            go.SetActive(activeAtLoad);
        });
        host.Advance();
        return (host, panel);
    }

    [Fact]
    public void The_flag_starts_as_the_objects_own_active_flag()
    {
        Assert.True(Build(activeAtLoad: true).Panel.IsActivated);
        Assert.False(Build(activeAtLoad: false).Panel.IsActivated);
    }

    [Fact]
    public void Active_raises_the_event_before_the_object_is_shown_and_calls_OnActive_after_once_only()
    {
        var (_, panel) = Build(activeAtLoad: false);
        panel.Active();
        panel.Active();
        Assert.Equal(["event True (object hidden)", "OnActive (object shown)"], panel.Journal);
        Assert.True(panel.IsActivated);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Passive_raises_the_event_hides_the_object_and_calls_OnPassive_once_only()
    {
        var (_, panel) = Build(activeAtLoad: true);
        panel.Passive();
        panel.Passive();
        Assert.Equal(["event False (object shown)", "OnPassive"], panel.Journal);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Passive_on_a_panel_never_activated_does_nothing()
    {
        var (_, panel) = Build(activeAtLoad: false);
        panel.Passive();
        Assert.Empty(panel.Journal);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Deactivating_the_object_directly_leaves_the_flag_set_so_Active_does_nothing_until_Passive()
    {
        var (_, panel) = Build(activeAtLoad: true);
        panel.GameObject.SetActive(false);
        panel.Active();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Empty(panel.Journal);
        panel.Passive();
        panel.Active();
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unsubscribed_callback_is_not_called_and_no_subscriber_is_fine()
    {
        var (_, panel) = Build(activeAtLoad: true);
        var calls = 0;
        void Count(bool _) => calls++;
        panel.Activated += Count;
        panel.Activated -= Count;
        panel.Passive();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Concurrent_subscriptions_are_not_lost()
    {
        var (_, panel) = Build(activeAtLoad: false);
        var calls = 0;
        Parallel.For(0, 1000, _ => panel.Activated += _ => Interlocked.Increment(ref calls));
        panel.Active();
        Assert.Equal(1000, calls);
    }

    [Fact]
    public void SetEnabled_switches_the_behaviour_and_leaves_the_object_alone()
    {
        var (_, panel) = Build(activeAtLoad: true);
        panel.SetEnabled(false);
        Assert.False(panel.Enabled);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.IsActivated);
    }
}
