using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;
using Vesk.coinSystem.coinObject;

namespace Vesk.Base;

/// <summary>
/// The one place that reads and writes the preference store: the level number, the coin balance
/// and the settings switches. It keeps nothing in memory; the values live in the store and in
/// their owners' fields. At a launch where neither switch was ever stored it stores both on, as
/// the scene loads and before anything reads them, so that a new player hears and feels the game.
/// </summary>
public class PlayerProgression : Singleton<PlayerProgression>
{
    public const string LevelIDKey = "levelID";
    public const string CoinCountKey = "CoinCount";
    public const string SoundKey = "Sound";
    public const string VibrationKey = "Vibration";

#pragma warning disable IDE0052 // Kept as the manager's own reference; the game reaches it through Instance.
    private PlayerProgression? _instance { get; set; }
#pragma warning restore IDE0052

    /// <summary>Set in the scene only by tools that must leave the player's own preferences alone; else the host's store.</summary>
    internal IPreferenceStore? store;

    private IPreferenceStore Store => store ?? Host.Get<IPreferenceStore>();

    protected override void OnCreated()
    {
        base.OnCreated();
        _instance = Instance;
        SwitchesOnAtFirstLaunch();
    }

    /// <summary>Stores sound and vibration on when neither was ever stored; a stored value, 0 or any other, stays as it is.</summary>
    public void SwitchesOnAtFirstLaunch()
    {
        var store = Store;
        if (!store.HasKey(SoundKey) && !store.HasKey(VibrationKey))
        {
            store.SetInt(SoundKey, 1);
            store.SetInt(VibrationKey, 1);
        }
    }

    /// <summary>Moves the stored level number into the game manager.</summary>
    public void GetLevelID() => GameManager.Instance!.levelID = Store.GetInt(LevelIDKey);

    /// <summary>Stores the game manager's level number.</summary>
    public void SetLevelID() => Store.SetInt(LevelIDKey, GameManager.Instance!.levelID);

    public void SaveCoinCount(int CoinCount)
    {
        Store.SetInt(CoinCountKey, CoinCount);
        LoadCoinCount();
    }

    public void LoadCoinCount() => Coin.coinCount = Store.GetInt(CoinCountKey);

    public int GetData(string dataID) => Store.GetInt(dataID);

    public void SetData(string dataID, bool value) => Store.SetInt(dataID, value ? 1 : 0);
}
