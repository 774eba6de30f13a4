using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// Covers the screen until the first touch. The run is started by the leader, which hides this
/// panel's object directly; the panel's own play button only hides it.
/// </summary>
public class TapToStartPanel : BaseUI
{
    internal Button? playButton;
    internal Button? shopButton;
    internal Button? noAdsButton;

    public event Action? PlayAction;
    public event Action<bool>? ShopButtonAction;
    public event Action? NoAdsAction;

    protected override void OnCreated() => base.OnCreated();

    protected override void OnStarted()
    {
        // A bare panel (a stage without the overlay) has no buttons to wire.
        playButton?.OnClick.AddListener(PlayGame);
        shopButton?.OnClick.AddListener(OpenShop);
        noAdsButton?.OnClick.AddListener(NoAds);
    }

    protected override void OnEnabled()
    {
        PlayAction += Test;
        NoAdsAction += Test;
    }

    protected override void OnDisabled()
    {
        PlayAction -= Test;
        NoAdsAction -= Test;
    }

    private void PlayGame()
    {
        PlayAction?.Invoke();
        SetActive(false);
    }

    private void OpenShop() => ShopButtonAction?.Invoke(true);

    private void NoAds() => NoAdsAction?.Invoke();

    private void Test() => Log.Message("Test Tap To Start Buttons!!!");
}
