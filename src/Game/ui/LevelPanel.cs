using System.Globalization;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>Shows the level number for the whole visit and opens and closes the settings panel.</summary>
public class LevelPanel : BaseUI
{
    internal Button? settingsButton;
    internal UiText? levelText;
    internal SettingsPanel? settingsPanel;

    public event Action? SettingsButtonAction;

    protected override void OnStarted() => settingsButton!.OnClick.AddListener(CallSettingsAction);

    protected override void OnEnabled() => SettingsButtonAction += SettingsPanelSetActive;

    protected override void OnDisabled() => SettingsButtonAction -= SettingsPanelSetActive;

    private void CallSettingsAction() => SettingsButtonAction?.Invoke();

    private void SettingsPanelSetActive() => settingsPanel!.PanelSetActive();

    /// <summary>Shows "Level " and the number, as given (the UI manager passes the zero-based level plus 1).</summary>
    public void SetLevelText(int value) => levelText!.Text = "Level " + value.ToString(CultureInfo.InvariantCulture);
}
