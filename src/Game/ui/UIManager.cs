using Vesk.Analytics;
using Vesk.Base;
using Vesk.BaseBehaviour.sing;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// Finds the four main panels when the scene loads, shows the ready phase and the level number,
/// and opens the win or the fail panel when a run ends, each at most once per visit, shutting the
/// settings panel if it is open: one panel has the screen at a time. In a scene without the
/// overlay (a stage that tests the army alone) it finds nothing and opens nothing.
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
        if (winPanel is not null)
        {
            WinPanelActivateAction += winPanel.SetActive;
        }
        if (failPanel is not null)
        {
            FailPanelActivateAction += failPanel.SetActive;
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        levelPanel?.Active();
        tapToStartPanel?.Active();
        winPanel?.Passive();
        failPanel?.Passive();
        if (GameManager.Instance is { } game)
        {
            SetLevelText(game.levelID);
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (winPanel is not null)
        {
            WinPanelActivateAction -= winPanel.SetActive;
        }
        if (failPanel is not null)
        {
            FailPanelActivateAction -= failPanel.SetActive;
        }
    }

    public void OpenWinPanel()
    {
        if (winPanel is null)
        {
            return;
        }
        var shown = winPanel.GameObject.ActiveSelf;
        if (shown)
        {
            return;
        }
        WinPanelActivateAction?.Invoke(!shown);
        ShutSettings();
    }

    /// <summary>Shows the fail panel unless it shows already, then reports the failed level: at most once a visit.</summary>
    public void OpenFailPanel()
    {
        if (failPanel is null)
        {
            return;
        }
        var shown = failPanel.GameObject.ActiveSelf;
        if (shown)
        {
            return;
        }
        FailPanelActivateAction?.Invoke(!shown);
        ShutSettings();
        if (GameManager.Instance is { } game)
        {
            AnalyticsManager.Instance?.FailLevel(game.levelID);
        }
    }

    // Left open, the card would lie over the end panel, out of reach under its dim.
    private void ShutSettings()
    {
        if (levelPanel?.settingsPanel is { IsPanelOpen: true, IsDestroyed: false } settings)
        {
            settings.PanelSetActive();
        }
    }

    /// <summary>Shows the zero-based <paramref name="levelID"/> plus 1 on the level panel (the top of the range as it is, not wrapped).</summary>
    public void SetLevelText(int levelID) => levelPanel?.SetLevelText(ShownLevel(levelID));

    /// <summary>The number the level panel shows for the zero-based <paramref name="levelID"/>: one more, the top of the range as it is.</summary>
    public static int ShownLevel(int levelID) => levelID < int.MaxValue ? levelID + 1 : levelID;
}
