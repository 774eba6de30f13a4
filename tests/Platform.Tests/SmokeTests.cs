using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void A_scene_runs_its_hooks_in_frame_order()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.CreateObject("a").AddComponent(new Probe { Journal = journal }));
        host.Advance(2);
        Assert.Equal(["a:Created", "a:Enabled", "a:Started", "a:Frame", "a:LateFrame", "a:Step", "a:Frame", "a:LateFrame"], journal);
    }
}
