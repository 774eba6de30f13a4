using System.Globalization;
using System.Text;

namespace OrbLegion.Game.Levels;

/// <summary>A value of a level file's JSON, with the line it starts on, kept for the checks that follow the parse.</summary>
internal sealed class JsonItem
{
    public enum NodeKind
    {
        Object,
        List,
        Text,
        Number,
        True,
        False,
        Null,
    }

    public required NodeKind Kind { get; init; }

    public required int Line { get; init; }

    /// <summary>A text's value, or a number as the file spells it.</summary>
    public string Text { get; init; } = "";

    public IReadOnlyList<KeyValuePair<string, JsonItem>> Members { get; init; } = [];

    public IReadOnlyList<JsonItem> Items { get; init; } = [];

    /// <summary>The value in a few words, for a message: "a list", "the number 3", "the text \"ten\"".</summary>
    public string Describe() => Kind switch
    {
        NodeKind.Object => "an object",
        NodeKind.List => "a list",
        NodeKind.Text => "the text " + Quote(Text),
        NodeKind.Number => "the number " + Shorten(Text),
        NodeKind.True => "true",
        NodeKind.False => "false",
        _ => "null",
    };

    /// <summary>Text as a message shows it: quoted, control characters escaped, a long one cut.</summary>
    public static string Quote(string text) => "\"" + Shorten(text) + "\"";

    public static string Shorten(string text)
    {
        const int Shown = 40;
        var shown = new StringBuilder();
        foreach (var c in text)
        {
            if (shown.Length >= Shown)
            {
                shown.Append('…');
                break;
            }
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                shown.Append(c);
            }
        }
        return shown.ToString();
    }
}
