using System.Globalization;
using CsCheck;

namespace OrbLegion.Tests.Support;

/// <summary>
/// A good text file damaged the ways a crash, a disk or a hand with an editor damage one: cut off,
/// bytes lost or doubled, lines dropped, doubled or swapped, a word or a number replaced, odd
/// characters let in. A few edits at a time, so the result is mostly the file it was and the
/// reader gets past its first line. Linked into the test projects that read files.
/// </summary>
internal static class TextDamage
{
    // What a reader of these formats splits on, counts or parses, and what is not plain text.
    private static readonly string[] Pieces =
    [
        " ", "  ", "\n", "\r\n", "\r", "\t", "#", "//", "/*", "*/", "\"", "\\", "'", ":", "=", ",", ".", "-", "+", "x",
        "[", "]", "{", "}", "[]", "{}", "0", "1", "-1", "07", "1e9", "1e999", "-0", "0.5", "NaN", "Infinity", "-Infinity",
        "2147483647", "2147483648", "-2147483649", "99999999999999999999", "true", "null",
        "\0", "\u0007", "\uFEFF", "\u00e9", "\uD83D\uDE00", "\uD800", "\uDC00", "\u200D", "e\u0301",
    ];

    private enum Kind
    {
        Cut,
        Delete,
        Insert,
        Replace,
        DropLine,
        DoubleLine,
        SwapLines,
        ReplaceWord,
    }

    private readonly record struct Edit(Kind Kind, int At, int Other, string Piece);

    /// <summary>One to five edits of <paramref name="text"/>; <paramref name="words"/> are the format's own words, let in among the pieces.</summary>
    public static Gen<string> Of(string text, params string[] words)
    {
        var piece = Gen.OneOf(
            Gen.OneOf(Pieces),
            Gen.OneOf(words.Length > 0 ? words : [" "]),
            Gen.Int.Select(n => n.ToString(CultureInfo.InvariantCulture)),
            Gen.Char.Select(c => c.ToString()));
        var edit = Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue], piece, (kind, at, other, p) => new Edit(kind, at, other, p));
        return edit.Array[1, 5].Select(edits => edits.Aggregate(text, Apply));
    }

    private static string Apply(string text, Edit edit)
    {
        var at = edit.At % (text.Length + 1);
        var span = 1 + (edit.Other % 8);
        var end = Math.Min(text.Length, at + span);
        switch (edit.Kind)
        {
            case Kind.Cut:
                return text[..at];
            case Kind.Delete:
                return text.Remove(at, end - at);
            case Kind.Insert:
                return text.Insert(at, edit.Piece);
            case Kind.Replace:
                return string.Concat(text.AsSpan(0, at), edit.Piece, text.AsSpan(end));
            case Kind.ReplaceWord:
                var start = at;
                while (start > 0 && !char.IsWhiteSpace(text[start - 1]) && text[start - 1] is not (',' or ':' or '[' or '{'))
                {
                    start--;
                }
                var stop = at;
                while (stop < text.Length && !char.IsWhiteSpace(text[stop]) && text[stop] is not (',' or ':' or ']' or '}'))
                {
                    stop++;
                }
                return string.Concat(text.AsSpan(0, start), edit.Piece, text.AsSpan(stop));
            default:
                var lines = text.Split('\n').ToList();
                var i = edit.At % lines.Count;
                var j = edit.Other % lines.Count;
                switch (edit.Kind)
                {
                    case Kind.DropLine:
                        lines.RemoveAt(i);
                        break;
                    case Kind.DoubleLine:
                        lines.Insert(i, lines[i]);
                        break;
                    default:
                        (lines[i], lines[j]) = (lines[j], lines[i]);
                        break;
                }
                return string.Join('\n', lines);
        }
    }
}
