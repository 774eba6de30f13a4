namespace OrbLegion.Platform;

/// <summary>Integers under string keys, kept across launches; a key never written reads as 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    IReadOnlyDictionary<string, int> Snapshot();

    /// <summary>Writes what a failed write left unsaved; every change is written at once anyway, so a closing host is the one caller.</summary>
    void Flush();
}
