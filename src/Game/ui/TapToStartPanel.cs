using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

// Placeholder: the panel's buttons and events arrive with the panel flow.
public class TapToStartPanel : BaseUI
{
}
