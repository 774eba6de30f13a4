using Vesk.Base;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>The settings panel's two switches as booleans over the progression store: only 1 reads as on.</summary>
public class SettingsData
{
    public bool GetData(string dataID) => PlayerProgression.Instance!.GetData(dataID) == 1;

    public void SetData(string dataID, bool value) => PlayerProgression.Instance!.SetData(dataID, value);
}
