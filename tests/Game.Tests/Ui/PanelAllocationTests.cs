using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Ui;

public class PanelAllocationTests
{
    public static TheoryData<string> Phases => ["ready", "running", "settings open", "won", "failed"];

    private static FlowScene In(string phase)
    {
        var flow = FlowScene.Start();
        switch (phase)
        {
            case "running":
                flow.Overlay.TapToStartPanel.GameObject.SetActive(false);
                break;
            case "settings open":
                flow.Overlay.TapToStartPanel.GameObject.SetActive(false);
                flow.Overlay.SettingsPanel.PanelSetActive();
                break;
            case "won":
                flow.Managers.UI.OpenWinPanel();
                break;
            case "failed":
                flow.Managers.UI.OpenFailPanel();
                break;
        }
        // Past the openings and a full swing of the slider, so every number it shows has been made once.
        flow.Advance(200);
        return flow;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_frame_of_the_panel_flow_allocates_nothing(string phase)
    {
        var flow = In(phase);
        var (bytes, _) = Allocations.Steady(() => flow.Advance(120));
        Assert.Equal(0, bytes);
    }
}
