using OrbLegion.Platform;

namespace OrbLegion.ClaimLoop;

/// <summary>
/// The game's store, saying on a line before and after each write what it writes, so the process
/// that kills this one knows which writes had begun and which had ended when it died.
/// </summary>
public sealed class ReportingStore(IPreferenceStore inner, TextWriter lines) : IPreferenceStore
{
    public const string Storing = "storing";
    public const string Stored = "stored";

    public int GetInt(string key) => inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        lines.WriteLine($"{Storing} {key} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        inner.SetInt(key, value);
        lines.WriteLine($"{Stored} {key} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public IReadOnlyDictionary<string, int> Snapshot() => inner.Snapshot();

    public void Flush() => inner.Flush();
}
