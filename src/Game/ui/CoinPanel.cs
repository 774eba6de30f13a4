using System.Collections;
using System.Globalization;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>Shows the coin balance; when coins are added it shows the claim effect and counts the shown number up, one step a frame.</summary>
public class CoinPanel : BaseUI
{
    internal UiText? text;
    internal CoinClaimAnimation? coinClaimAnimation;

    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void OnStarted() => SetCoinText(Coin.coinCount);

    public void AddCoin(int value) => StartRoutine(Counter(value));

    private void SetCoinText(int value) => text!.Text = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The count-up: the claim effect after a second, then from the number shown (not the balance)
    /// up by <paramref name="value"/>, a step a frame; the step follows the whole amount.
    /// </summary>
    internal IEnumerator Counter(int value)
    {
        yield return OneSecond;
        coinClaimAnimation!.Active();
        yield return OneSecond;
        if (!int.TryParse(text!.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var current))
        {
            yield break;
        }
        // Held at the top of the range, as the balance is.
        var target = (int)Math.Min((long)current + value, int.MaxValue);
        var step = GetValue(value);
        while (current < target)
        {
            // Compared as a distance, so a number near the top of the range never wraps past the target.
            current = target - current <= step ? target : current + step;
            yield return WaitForEndOfFrame.Instance;
            SetCoinText(current);
        }
    }

    private static int GetValue(int value) => value < 50 ? 1 : value < 1000 ? 10 : 100;
}
