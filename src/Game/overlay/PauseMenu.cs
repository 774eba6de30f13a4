using OrbLegion.Platform;
using Vesk.Runner;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The desktop's pause: Esc closes an open settings panel or another room's panel that backs out
/// (<see cref="BackOuts"/>), else pauses (and resumes again); the
/// pad's B backs out the same way but never pauses, and its Start pauses and resumes; the window
/// losing focus pauses. Paused, game time stands still, the leader ignores the pointer and a small
/// card offers resume and quit. The card never lies over another panel: pausing shuts the settings
/// panel, and nothing pauses while the win or the fail panel shows. The clock outlives the scene,
/// so the scene going away while paused gives time back.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    internal GameObject? card;
    internal Button? resumeButton;
    internal Button? quitButton;
    internal SettingsPanel? settingsPanel;
    internal CleanPlayer? leader;
    internal WinPanel? winPanel;
    internal FailPanel? failPanel;

    private HostWindow _window = null!;
    private int _focusLosses;
    private float _timeScale = 1f;
    private bool _leaderWasEnabled;

    public bool IsPaused { get; private set; }

    /// <summary>
    /// Panels of other rooms that Esc and B shut before anything else, and that a pause shuts so
    /// the card never lies over them: each shuts its panel if open and says whether it was.
    /// </summary>
    public List<Func<bool>> BackOuts { get; } = [];

    protected override void OnCreated()
    {
        _window = Host.Get<HostWindow>();
        // Only losses from now on: the window may have come up without the focus.
        _focusLosses = _window.FocusLosses;
        card?.SetActive(false);
        resumeButton?.OnClick.AddListener(Resume);
        quitButton?.OnClick.AddListener(Quit);
    }

    protected override void OnFrame()
    {
        if (_window.FocusLosses != _focusLosses)
        {
            _focusLosses = _window.FocusLosses;
            Pause();
            return;
        }
        if (Input.GetKeyDown(Key.PadStart))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
            return;
        }
        var escape = Input.GetKeyDown(Key.Escape);
        if (!escape && !Input.GetKeyDown(Key.PadB))
        {
            return;
        }
        if (IsPaused)
        {
            Resume();
        }
        else if (SettingsOpen)
        {
            settingsPanel!.PanelSetActive();
        }
        else if (ShutOthers())
        {
            return;
        }
        else if (escape)
        {
            Pause();
        }
    }

    private bool ShutOthers()
    {
        var shut = false;
        foreach (var backOut in BackOuts)
        {
            shut |= backOut();
        }
        return shut;
    }

    private bool SettingsOpen => settingsPanel.Alive() && settingsPanel.IsPanelOpen;

    /// <summary>A run's end panel is up: it has the screen, and a pause would lie over it.</summary>
    private bool RunEndShown => (winPanel.Alive() && winPanel.GameObject.ActiveInHierarchy) || (failPanel.Alive() && failPanel.GameObject.ActiveInHierarchy);

    protected override void OnDestroyed()
    {
        if (IsPaused)
        {
            Time.TimeScale = _timeScale;
        }
    }

    public void Pause()
    {
        if (IsPaused || RunEndShown)
        {
            return;
        }
        if (SettingsOpen)
        {
            settingsPanel!.PanelSetActive();
        }
        ShutOthers();
        IsPaused = true;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // The press that resumes must not reach the leader: on the start screen it would start the run.
        if (leader.Alive())
        {
            _leaderWasEnabled = leader.Enabled;
            leader.Enabled = false;
        }
        card?.SetActive(true);
        Log.Message("Paused");
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        Time.TimeScale = _timeScale;
        if (leader.Alive())
        {
            leader.Enabled = _leaderWasEnabled;
        }
        card?.SetActive(false);
        Log.Message("Resumed");
    }

    private void Quit()
    {
        Log.Message("Quit");
        _window.RequestQuit();
    }
}
