/*
 * Turns each button press into an event; the panel's own handlers, attached only while it is
 * enabled, pass the request on to the game manager.
 */
using OrbLegion.Platform;
using Vesk.Base;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>Shown after a failed run: skip to the next level without coins, or retry the same one.</summary>
public class FailPanel : BaseUI
{
    internal Button? skipButton;
    internal Button? retryButton;

    public event Action? SkipAction;
    public event Action? RetryAction;

    protected override void OnStarted()
    {
        base.OnStarted();
        // Wired at start rather than at each enable, so showing the panel again does not stack
        // listeners on the buttons.
        skipButton!.OnClick.AddListener(Skip);
        retryButton!.OnClick.AddListener(Retry);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Must stay paired with the removal in OnDisabled: otherwise a second showing would make
        // one press call NextLevel twice.
        SkipAction += NextLevel;
        RetryAction += RetryLevel;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        SkipAction -= NextLevel;
        RetryAction -= RetryLevel;
    }

    private void Skip() => SkipAction?.Invoke();

    private void Retry() => RetryAction?.Invoke();

    private void NextLevel()
    {
        Log.Message("Next");
        GameManager.Instance!.NextLevel();
    }

    private void RetryLevel()
    {
        Log.Message("Retry");
        GameManager.Instance!.ReloadScene();
    }
}
