using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// Makes the open settings card the one panel with the input: a clear cover under it takes every
/// press elsewhere on the screen and shuts the card (being a button's, such a press neither starts
/// a run nor holds the finger), and the card takes the keys while it is open.
/// </summary>
public sealed class SettingsCover : Behaviour
{
    internal SettingsPanel? panel;
    internal Button? cover;
    internal FocusScope? scope;

    protected override void OnCreated()
    {
        cover?.OnClick.AddListener(Shut);
        Sync();
    }

    // After every OnFrame, so a card opened or shut this frame (a click, Esc) has its cover by the next one.
    protected override void OnLateFrame() => Sync();

    private void Sync()
    {
        var open = panel.Alive() && panel.IsPanelOpen;
        if (cover.Alive() && cover.GameObject.ActiveSelf != open)
        {
            cover.GameObject.SetActive(open);
        }
        if (scope.Alive())
        {
            scope.Enabled = open;
        }
    }

    private void Shut()
    {
        if (panel.Alive() && panel.IsPanelOpen)
        {
            panel.PanelSetActive();
        }
        Sync();
    }
}
