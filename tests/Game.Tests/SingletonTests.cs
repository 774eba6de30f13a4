using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;

namespace OrbLegion.Game.Tests;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
        public int Load { get; set; }
    }

    /// <summary>Reads the manager from its own creation hook, as the game's managers do of each other.</summary>
    private sealed class EarlyReader : Vesk.BaseBehaviour.BaseBehaviour
    {
        public Manager? Seen { get; private set; }

        protected override void OnCreated()
        {
            base.OnCreated();
            Seen = Manager.Instance;
        }
    }

    [Fact]
    public void Instance_is_found_from_another_creation_hook_before_the_managers_own()
    {
        EarlyReader reader = null!;
        Manager manager = null!;
        _ = new HeadlessHost(s =>
        {
            reader = s.CreateObject("reader").AddComponent<EarlyReader>();
            manager = s.CreateObject("manager").AddComponent<Manager>();
        });
        Assert.Same(manager, reader.Seen);
    }

    [Fact]
    public void Instance_of_an_inactive_manager_is_none_until_its_object_is_activated()
    {
        GameObject go = null!;
        _ = new HeadlessHost(s =>
        {
            go = s.CreateObject("manager");
            go.AddComponent<Manager>();
            go.SetActive(false);
        });
        Assert.Null(Manager.Instance);
        go.SetActive(true);
        Assert.Same(go.GetComponent<Manager>(), Manager.Instance);
    }

    [Fact]
    public void Instance_keeps_the_first_of_two_and_finds_the_other_once_the_first_is_destroyed()
    {
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("first").AddComponent<Manager>();
            s.CreateObject("second").AddComponent<Manager>();
        });
        var first = Manager.Instance!;
        Assert.Equal("first", first.Name);
        host.Scene.Destroy(first.GameObject);
        Assert.Same(first, Manager.Instance);
        host.Advance();
        Assert.Equal("second", Manager.Instance!.Name);
    }

    [Fact]
    public void After_a_reload_Instance_is_the_new_scenes_manager()
    {
        var host = new HeadlessHost(s => s.CreateObject("manager").AddComponent<Manager>());
        var before = Manager.Instance!;
        before.Load = 1;
        host.Scene.RequestReload();
        host.Advance();
        var after = Manager.Instance!;
        Assert.NotSame(before, after);
        Assert.Equal(0, after.Load);
        Assert.True(before.IsDestroyed);
    }

    /// <summary>A launch that reads its manager and ends; what it leaves is only a weak hold on the manager.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EndedLaunch()
    {
        var host = new HeadlessHost(s => s.CreateObject("manager").AddComponent<Manager>());
        var manager = Manager.Instance!;
        host.Loop.Shutdown();
        return new WeakReference(manager);
    }

    [Fact]
    public void A_manager_destroyed_with_its_scene_is_not_kept_alive_by_the_cache()
    {
        // Through the manager, the cache held the whole of a closed launch (its course, its army, its
        // physics) until another scene read the manager.
        var ended = EndedLaunch();
        for (var i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(ended.IsAlive);
        Assert.Null(Manager.Instance);
    }
}
