namespace Vesk.coinSystem.coinObject;

/// <summary>Holds the coin balance in memory; the preference store keeps it across launches.</summary>
public abstract class Coin
{
    /// <summary>The balance, always what the store holds; set only by <c>PlayerProgression.LoadCoinCount</c>.</summary>
    // Per thread: test hosts run side by side on different threads, each with its own store.
    [ThreadStatic]
    public static int coinCount;
}
