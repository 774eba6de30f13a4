
namespace OrbLegion.Platform.Tests.Integration;

/// <summary>Pooled objects (sound players, coins) are switched on and off all game long.</summary>
public class PooledObjectToggleTests
{
    private sealed class Counter : Behaviour
    {
        public int Enables;
        public int Disables;

        protected override void OnEnabled() => Enables++;

        protected override void OnDisabled() => Disables++;

        protected override void OnFrame() { }
    }

    /// <summary>Adds a component to its own object the first time it is switched on again.</summary>
    private sealed class Grower : Behaviour
    {
        public Counter? Added;
        private int _enables;

        protected override void OnEnabled()
        {
            if (++_enables == 2)
            {
                Added = GameObject.AddComponent<Counter>();
            }
        }
    }

    [Fact]
    public void Switching_a_pooled_object_with_children_on_and_off_allocates_nothing()
    {
        GameObject pooled = null!;
        Counter child = null!;
        var host = new HeadlessHost(s =>
        {
            pooled = s.CreateObject("player");
            pooled.AddComponent<Counter>();
            child = s.CreateObject("voice", pooled.Transform).AddComponent<Counter>();
        });
        host.Advance(2);
        pooled.SetActive(false);
        pooled.SetActive(true);
        host.Advance();
        var (allocated, windows) = Allocations.Steady(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                pooled.SetActive(false);
                pooled.SetActive(true);
                host.Advance();
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(2 + (50 * windows), child.Enables);
        Assert.Equal(1 + (50 * windows), child.Disables);
    }

    [Fact]
    public void A_component_added_by_an_enable_hook_is_enabled_once()
    {
        GameObject go = null!;
        Grower grower = null!;
        var host = new HeadlessHost(s =>
        {
            go = s.CreateObject("pooled");
            grower = go.AddComponent<Grower>();
        });
        host.Advance();
        go.SetActive(false);
        go.SetActive(true);
        Assert.NotNull(grower.Added);
        Assert.Equal(1, grower.Added.Enables);
        go.SetActive(false);
        Assert.Equal(1, grower.Added.Disables);
    }
}
