using Vesk.BaseBehaviour.sing;

namespace Vesk_UIPack.Scripts.Concretes;

// Placeholder: the panels, their visibility and the level text arrive with the panel flow.
public class UIManager : Singleton<UIManager>
{
    public int levelEndCoin;

    public void OpenWinPanel() => Log.Message("placeholder: OpenWinPanel");

    public void OpenFailPanel() => Log.Message("placeholder: OpenFailPanel");
}
