using Vesk.Base;

namespace OrbLegion.Game.Teaching;

/// <summary>Reads and writes the teaching's keys through the game's progression, in the store it uses.</summary>
internal static class Taught
{
    /// <summary>True once <paramref name="key"/> has been stored as taught; without a progression nothing is.</summary>
    public static bool Is(string key) => PlayerProgression.Instance is { } progression && progression.GetData(key) == 1;

    /// <summary>Stores <paramref name="key"/> as taught, once: a key already stored is not written again.</summary>
    public static void Mark(string key)
    {
        if (PlayerProgression.Instance is { } progression && progression.GetData(key) != 1)
        {
            progression.SetData(key, true);
        }
    }
}
