using Vesk.Base;

namespace Vesk.coinSystem.Data;

/// <summary>Forwards the coin balance to and from the progression store.</summary>
public class CoinData : global::Vesk.BaseBehaviour.BaseBehaviour
{
    public void Save(int CoinCount) => PlayerProgression.Instance!.SaveCoinCount(CoinCount);

    public void Load() => PlayerProgression.Instance!.LoadCoinCount();
}
