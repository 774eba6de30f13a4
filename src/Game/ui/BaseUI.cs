using Vesk.BaseBehaviour;

namespace Vesk_UIPack.Scripts.Abstracts;

/// <summary>The base of every panel: one call to show or hide it, logged.</summary>
public abstract class BaseUI : BaseBehaviour
{
    public void SetActive(bool isActive)
    {
        Log.Message("workBasUI");
        if (isActive)
        {
            Active();
        }
        else
        {
            Passive();
        }
    }
}
