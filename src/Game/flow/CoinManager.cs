using System.Globalization;
using Vesk.BaseBehaviour.sing;
using Vesk.coinSystem.coinObject;
using Vesk.coinSystem.Data;
using Vesk_UIPack.Scripts.Concretes;

namespace Vesk.coinSystem.Manager;

/// <summary>Adds coins to the balance: every change is stored at once and read back into <see cref="Coin.coinCount"/>.</summary>
public class CoinManager : Singleton<CoinManager>
{
    private CoinData? coinData;
    private CoinPanel? _coinPanel;

#pragma warning disable IDE0052 // Kept as the manager's own reference; the game reaches it through Instance.
    private CoinManager? _instance { get; set; }
#pragma warning restore IDE0052

    protected override void OnCreated()
    {
        base.OnCreated();
        _instance = Instance;
        coinData = GameObject.GetComponent<CoinData>();
        coinData!.Load();
    }

    protected override void OnStarted() => _coinPanel = FindFirst<CoinPanel>();

    /// <summary>Adds <paramref name="value"/> coins, stores the new balance and counts the coin panel up to it.</summary>
    public void AddCoin(int value)
    {
        var n = Sum(Coin.coinCount, value);
        Log.Message(n.ToString(CultureInfo.InvariantCulture));
        // Without a coin panel only the count-up is skipped: the award is stored all the same.
        if (_coinPanel is { IsDestroyed: false, IsActiveAndEnabled: true } panel)
        {
            panel.StartRoutine(panel.Counter(value));
        }
        Log.Message(n.ToString(CultureInfo.InvariantCulture));
        coinData!.Save(n);
        Log.Message(Coin.coinCount.ToString(CultureInfo.InvariantCulture));
    }

    public void RewardMultiply(int value, int multiplier) => coinData!.Save(Sum(Coin.coinCount, (long)value * multiplier));

    public void RemoveCoin(int value) => coinData!.Save(Sum(Coin.coinCount, -(long)value));

    public static int GetCoin() => Coin.coinCount;

    // The balance is a 32-bit number in the store: at either end of the range it stays there, where
    // a plain sum would wrap a full balance round to a debt of two billion.
    private static int Sum(int balance, long change) => (int)Math.Clamp(balance + change, int.MinValue, int.MaxValue);
}
