using System.Text;
using System.Text.Json;
using static OrbLegion.Game.Levels.JsonItem;

namespace OrbLegion.Game.Levels;

/// <summary>
/// Reads a level file's JSON (comments and trailing commas allowed, for people who edit it) into
/// nodes, keeping the path of where it is, so that even a syntax fault names the field it is in.
/// A key given twice and nesting deeper than <see cref="MaxNesting"/> are faults too.
/// </summary>
internal static class CommentedJsonParser
{
    /// <summary>A level nests four deep (the level, its pieces, a piece, a point); anything much deeper is not a level.</summary>
    public const int MaxNesting = 8;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Our own limit speaks first, in our words; this one only guards the reader.
        MaxDepth = MaxNesting + 8,
    };

    /// <summary>Parses <paramref name="bytes"/> from <paramref name="start"/> (past a byte-order mark); valid UTF-8 is assumed checked.</summary>
    public static JsonItem Parse(byte[] bytes, int start)
    {
        var reader = new Utf8JsonReader(bytes.AsSpan(start), Options);
        var path = new List<string>();
        var lines = new LineCounter(bytes, start);
        JsonItem? root = null;
        try
        {
            if (!reader.Read())
            {
                throw new FieldFormatException("", NoLevel);
            }
            root = ReadValue(ref reader, path, lines, 0);
            if (reader.Read())
            {
                throw new FieldFormatException("", $"line {lines.LineAt(reader.TokenStartIndex)}: {MoreThanOne}");
            }
            return root;
        }
        catch (JsonException e) when (root is not null)
        {
            throw new FieldFormatException("", $"line {(e.LineNumber ?? 0) + 1}: {MoreThanOne}");
        }
        catch (JsonException e)
        {
            throw new FieldFormatException(PathText(path), SyntaxMessage(e, bytes, start, nothingRead: reader.TokenType == JsonTokenType.None));
        }
    }

    private const string NoLevel = "holds no level: the file has only blanks and comments";
    private const string MoreThanOne = "more follows the level's closing brace; a file holds one level";

    /// <summary>A path as messages show it: <c>pieces[3].count</c>.</summary>
    public static string PathText(IReadOnlyList<string> path)
    {
        var text = new StringBuilder();
        foreach (var segment in path)
        {
            if (text.Length > 0 && !segment.StartsWith('['))
            {
                text.Append('.');
            }
            text.Append(segment);
        }
        return text.ToString();
    }

    private static JsonItem ReadValue(ref Utf8JsonReader reader, List<string> path, LineCounter lines, int depth)
    {
        var line = lines.LineAt(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                CheckDepth(path, depth, line);
                return ReadObject(ref reader, path, lines, depth, line);
            case JsonTokenType.StartArray:
                CheckDepth(path, depth, line);
                return ReadList(ref reader, path, lines, depth, line);
            case JsonTokenType.String:
                return new JsonItem { Kind = NodeKind.Text, Line = line, Text = TextOf(ref reader, path) };
            case JsonTokenType.Number:
                return new JsonItem { Kind = NodeKind.Number, Line = line, Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonItem { Kind = NodeKind.True, Line = line };
            case JsonTokenType.False:
                return new JsonItem { Kind = NodeKind.False, Line = line };
            default:
                return new JsonItem { Kind = NodeKind.Null, Line = line };
        }
    }

    private static JsonItem ReadObject(ref Utf8JsonReader reader, List<string> path, LineCounter lines, int depth, int line)
    {
        var members = new List<KeyValuePair<string, JsonItem>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            var name = TextOf(ref reader, path);
            path.Add(Shorten(name));
            if (!seen.Add(name))
            {
                throw new FieldFormatException(PathText(path), $"is given twice in the same object (line {lines.LineAt(reader.TokenStartIndex)})");
            }
            Next(ref reader);
            members.Add(new(name, ReadValue(ref reader, path, lines, depth + 1)));
            path.RemoveAt(path.Count - 1);
        }
        return new JsonItem { Kind = NodeKind.Object, Line = line, Members = members };
    }

    private static JsonItem ReadList(ref Utf8JsonReader reader, List<string> path, LineCounter lines, int depth, int line)
    {
        var items = new List<JsonItem>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            path.Add($"[{items.Count}]");
            items.Add(ReadValue(ref reader, path, lines, depth + 1));
            path.RemoveAt(path.Count - 1);
        }
        return new JsonItem { Kind = NodeKind.List, Line = line, Items = items };
    }

    private static void CheckDepth(List<string> path, int depth, int line)
    {
        if (depth + 1 > MaxNesting)
        {
            throw new FieldFormatException(PathText(path), $"nests lists and objects more than {MaxNesting} deep (line {line}); a level needs four");
        }
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader)
    {
        // The whole file is in the buffer: running out of tokens is a file cut short.
        if (!reader.Read())
        {
            throw new FieldFormatException("", "ends in the middle of the level: a closing brace or bracket is missing");
        }
        return reader.TokenType;
    }

    private static string TextOf(ref Utf8JsonReader reader, List<string> path)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            // An escape such as \uD800 that stands for half a character.
            throw new FieldFormatException(PathText(path), "holds an escape that is not a whole character (\\uD800 to \\uDFFF alone)");
        }
    }

    private static string SyntaxMessage(JsonException e, byte[] bytes, int start, bool nothingRead)
    {
        var line = (e.LineNumber ?? 0) + 1;
        var column = (e.BytePositionInLine ?? 0) + 1;
        var at = OffsetOf(bytes, start, line, column);
        if (bytes.AsSpan(at).Trim(" \t\r\n"u8).IsEmpty)
        {
            // Reaching the end before any value: a file of blanks and comments.
            return nothingRead ? NoLevel : "ends in the middle of the level: a closing brace or bracket is missing";
        }
        var word = WordAt(bytes, start, at);
        if (word.Contains("NaN", StringComparison.OrdinalIgnoreCase) || word.Contains("Inf", StringComparison.OrdinalIgnoreCase))
        {
            return $"line {line}: {Shorten(word)} is not a number a level may hold: give a finite number";
        }
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }
        return $"line {line}, column {column}: not valid JSON: {OneLine(message.TrimEnd())}";
    }

    // The JSON reader quotes what it could not read, which may run on to the end of the file:
    // the error is one line, so the quote is cut short and anything that breaks a line shown as a space.
    private static string OneLine(string message)
    {
        var quoteEnd = message.StartsWith('\'') ? message.IndexOf("' is ", 1, StringComparison.Ordinal) : -1;
        if (quoteEnd > 41)
        {
            message = string.Concat(message.AsSpan(0, 41), "…", message.AsSpan(quoteEnd));
        }
        return string.Create(message.Length, message, (chars, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                chars[i] = char.IsControl(text[i]) ? ' ' : text[i];
            }
        });
    }

    private static int OffsetOf(byte[] bytes, int start, long line, long column)
    {
        var at = start;
        for (var l = 1L; l < line && at < bytes.Length; at++)
        {
            if (bytes[at] == '\n')
            {
                l++;
            }
        }
        return (int)Math.Min(bytes.Length, at + column - 1);
    }

    /// <summary>The run of letters, digits and signs around a position, to recognise NaN and Infinity.</summary>
    private static string WordAt(byte[] bytes, int start, int at)
    {
        static bool InWord(byte b) => char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'-' or (byte)'.';
        var from = at;
        while (from > start && InWord(bytes[from - 1]))
        {
            from--;
        }
        var to = at;
        while (to < bytes.Length && to - from < 40 && InWord(bytes[to]))
        {
            to++;
        }
        return Encoding.UTF8.GetString(bytes, from, to - from);
    }

    /// <summary>Line numbers of tokens, counted forward once as the reader moves on.</summary>
    private sealed class LineCounter(byte[] bytes, int start)
    {
        private readonly byte[] _bytes = bytes;
        private readonly int _start = start;
        private int _at = start;
        private int _line = 1;

        public int LineAt(long tokenStart)
        {
            var target = Math.Min(_bytes.Length, _start + tokenStart);
            for (; _at < target; _at++)
            {
                if (_bytes[_at] == '\n')
                {
                    _line++;
                }
            }
            return _line;
        }
    }
}
