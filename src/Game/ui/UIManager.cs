using Vesk.Analytics;
using Vesk.Base;
using Vesk.BaseBehaviour.sing;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// Finds the four main panels when the scene loads, shows the ready phase and the level number,
/// and opens the win or the fail panel when a run ends, each at most once per visit.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Coins a won level is worth before the reward multiplier; set in the scene.</summary>
    public int levelEndCoin;

    private LevelPanel? levelPanel;
    private TapToStartPanel? tapToStartPanel;
    private WinPanel? winPanel;
    private FailPanel? failPanel;

    public event Action<bool>? WinPanelActivateAction;
    public event Action<bool>? FailPanelActivateAction;

#pragma warning disable IDE0052 // Kept as the manager's own reference; the game reaches it through Instance.
    private UIManager? _instance { get; set; }
#pragma warning restore IDE0052

    protected override void OnCreated()
    {
        base.OnCreated();
        _instance = Instance;
        // Active objects only: a panel hidden at load is not found.
        levelPanel = FindFirst<LevelPanel>();
        tapToStartPanel = FindFirst<TapToStartPanel>();
        winPanel = FindFirst<WinPanel>();
        failPanel = FindFirst<FailPanel>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        WinPanelActivateAction += winPanel!.SetActive;
        FailPanelActivateAction += failPanel!.SetActive;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        levelPanel!.Active();
        tapToStartPanel!.Active();
        winPanel!.Passive();
        failPanel!.Passive();
        SetLevelText(GameManager.Instance!.levelID);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        WinPanelActivateAction -= winPanel!.SetActive;
        FailPanelActivateAction -= failPanel!.SetActive;
    }

    public void OpenWinPanel()
    {
        var shown = winPanel!.GameObject.ActiveSelf;
        if (shown)
        {
            return;
        }
        WinPanelActivateAction?.Invoke(!shown);
    }

    public void OpenFailPanel()
    {
        var shown = failPanel!.GameObject.ActiveSelf;
        if (shown)
        {
            return;
        }
        FailPanelActivateAction?.Invoke(!shown);
        AnalyticsManager.Instance!.FailLevel(GameManager.Instance!.levelID);
    }

    /// <summary>Shows the zero-based <paramref name="levelID"/> plus 1 on the level panel.</summary>
    public void SetLevelText(int levelID) => levelPanel!.SetLevelText(levelID + 1);
}
