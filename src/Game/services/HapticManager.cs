using Vesk.BaseBehaviour.sing;

namespace Vesk.haptic;

/// <summary>Asks the device for vibrations and haptic effects of nine kinds while its switch is on.</summary>
public class HapticManager : Singleton<HapticManager>
{
    private bool isEnabled = true;

    public bool IsEnabled
    {
        get => isEnabled;
        set => isEnabled = value;
    }
}
