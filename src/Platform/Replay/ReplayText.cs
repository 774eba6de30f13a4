using System.Globalization;

namespace OrbLegion.Platform;

/// <summary>The words and numbers of the replay file, written and read the same way.</summary>
internal static class ReplayText
{
    public const string Seed = "seed";
    public const string Level = "level";
    public const string Screen = "screen";
    public const string Window = "window";
    public const string Stored = "stored";
    public const string Frames = "frames";
    public const string End = "end";
    public const string Focused = "focused";
    public const string Unfocused = "unfocused";
    public const string None = "-";

    // The keys' names as the file writes them, made once: the recorder writes held keys every frame.
    private static readonly string[] KeyNames = NameKeys();

    /// <summary>Every key by its name in the file, in key order.</summary>
    public static readonly Dictionary<string, Key> KeysByName = ReplayFrame.AllKeys.ToDictionary(KeyName, StringComparer.Ordinal);

    public static string Header => $"{Replay.Magic} {Replay.Version.ToString(CultureInfo.InvariantCulture)}";

    // Shortest text that reads back to the same bits.
    public static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Hash(ulong value) => value.ToString("x16", CultureInfo.InvariantCulture);

    public static string KeyName(Key key) => KeyNames[(int)key];

    public static string Focus(bool focused) => focused ? Focused : Unfocused;

    public static string State(ButtonState state)
    {
        if (state == ButtonState.None)
        {
            return None;
        }
        return string.Concat(
            (state & ButtonState.Down) != 0 ? "D" : "",
            (state & ButtonState.Held) != 0 ? "H" : "",
            (state & ButtonState.Up) != 0 ? "U" : "");
    }

    public static bool TryState(string text, out ButtonState state)
    {
        state = ButtonState.None;
        if (text == None)
        {
            return true;
        }
        if (text.Length == 0)
        {
            return false;
        }
        var at = 0;
        foreach (var (letter, flag) in (ReadOnlySpan<(char, ButtonState)>)[('D', ButtonState.Down), ('H', ButtonState.Held), ('U', ButtonState.Up)])
        {
            if (at < text.Length && text[at] == letter)
            {
                state |= flag;
                at++;
            }
        }
        return at == text.Length;
    }

    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    public static bool TryFinite(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static bool TryFinite(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryHash(string text, out ulong value)
    {
        value = 0;
        return text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private static string[] NameKeys()
    {
        // Bit numbers: every key fits in 0 to 31, as the frame's masks hold them.
        var names = new string[32];
        foreach (var key in ReplayFrame.AllKeys)
        {
            names[(int)key] = key.ToString();
        }
        return names;
    }
}
