using System.Numerics;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// The claim effect under the coin panel: coin images that fly onto the panel when the R key goes
/// down. Its activation flag starts false whatever the object's state, so the first count-up of a
/// visit always shows it.
/// </summary>
public class CoinClaimAnimation : BaseUI
{
    public const float FlightSeconds = 0.5f;

    internal List<RectTransform> _coins = [];
    internal Transform? coinPanel;

    // Without the base step: the flag stays false until the first Active.
    protected override void OnCreated() => Scene.GetService<TweenRunner>();

    protected override void OnStarted() { }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.R))
        {
            AnimationStep1DistributeCoins();
        }
    }

    private void AnimationStep1DistributeCoins()
    {
        // The claim animation would otherwise keep driving the coins it no longer owns.
        if (GameObject.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
        var at = coinPanel!.Position;
        var target = new Vector3(at.X, at.Y, 0f);
        foreach (var coin in _coins)
        {
            coin.Transform.MoveTo(target, FlightSeconds).OnComplete(() => Passive(coin));
            Log.Message("y");
        }
        Log.Message("xxxx");
    }

    private static void Passive(RectTransform rectTransform) => rectTransform.GameObject.SetActive(false);
}
