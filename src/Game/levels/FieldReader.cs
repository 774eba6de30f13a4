using System.Globalization;
using System.Numerics;
using static OrbLegion.Game.Levels.JsonItem;

namespace OrbLegion.Game.Levels;

/// <summary>
/// The fields of one object of a level file, read by name with their type and range checked; the
/// first fault throws with the field's path and what is wrong.
/// </summary>
internal sealed class FieldReader
{
    private readonly JsonItem _node;
    private readonly string _what;

    // what: the object in words, for messages ("a ground piece").
    public FieldReader(JsonItem node, string path, string what)
    {
        if (node.Kind != NodeKind.Object)
        {
            throw new FieldFormatException(path, path.Length == 0
                ? $"must hold one object {{ \"name\": ..., \"length\": ..., \"pieces\": [ ... ] }}, found {node.Describe()}"
                : $"must be an object {{ ... }} for {what}, found {node.Describe()}");
        }
        _node = node;
        Path = path;
        _what = what;
    }

    public string Path { get; }

    public string PathOf(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>Refuses the first field not in <paramref name="names"/>: a misspelt field would otherwise be silently ignored.</summary>
    public void Allow(params string[] names)
    {
        foreach (var (name, _) in _node.Members)
        {
            if (Array.IndexOf(names, name) >= 0)
            {
                continue;
            }
            var near = names.MinBy(n => Distance(n.ToLowerInvariant(), name.ToLowerInvariant()))!;
            var hint = Distance(near.ToLowerInvariant(), name.ToLowerInvariant()) <= 2
                ? $"did you mean \"{near}\"?"
                : $"its fields are {string.Join(", ", names)}";
            throw new FieldFormatException(PathOf(Shorten(name)), $"is not a field of {_what}; {hint}");
        }
    }

    public bool Has(string name) => Find(name) is not null;

    public JsonItem Required(string name) =>
        Find(name) ?? throw new FieldFormatException(PathOf(name), $"is missing: {_what} needs it");

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included; <paramref name="range"/> names the range in words when it is not plain.</summary>
    public float Number(string name, double min, double max, double? fallback = null, string? range = null)
    {
        var node = Find(name);
        if (node is null && fallback is { } value)
        {
            return (float)value;
        }
        var v = NumberOf(Required(name), PathOf(name));
        if (v < min || v > max)
        {
            throw new FieldFormatException(PathOf(name), $"must be {range ?? $"between {Show(min)} and {Show(max)}"}, found {node!.Text}");
        }
        return (float)v;
    }

    /// <summary>A size: greater than 0 and at most <paramref name="max"/>.</summary>
    public float Size(string name, double max, double? fallback = null, string? maxWhat = null)
    {
        var node = Find(name);
        if (node is null && fallback is { } value)
        {
            return (float)value;
        }
        var v = NumberOf(Required(name), PathOf(name));
        if (v <= 0)
        {
            throw new FieldFormatException(PathOf(name), $"must be greater than 0, found {node!.Text}");
        }
        if (v > max)
        {
            throw new FieldFormatException(PathOf(name), $"must be at most {Show(max)}{(maxWhat is null ? "" : $" ({maxWhat})")}, found {node!.Text}");
        }
        return (float)v;
    }

    public int Whole(string name, int min, int max, int? fallback = null)
    {
        var node = Find(name);
        if (node is null && fallback is { } value)
        {
            return value;
        }
        var v = NumberOf(Required(name), PathOf(name));
        if (Math.Floor(v) != v)
        {
            throw new FieldFormatException(PathOf(name), $"must be a whole number, found {node!.Text}");
        }
        if (v < min || v > max)
        {
            throw new FieldFormatException(PathOf(name), $"must be between {min} and {max}, found {node!.Text}");
        }
        return (int)v;
    }

    public bool Flag(string name, bool fallback)
    {
        var node = Find(name);
        return node?.Kind switch
        {
            null => fallback,
            NodeKind.True => true,
            NodeKind.False => false,
            _ => throw new FieldFormatException(PathOf(name), $"must be true or false, found {node.Describe()}"),
        };
    }

    public string Text(string name, int maxLength)
    {
        var node = Required(name);
        if (node.Kind != NodeKind.Text)
        {
            throw new FieldFormatException(PathOf(name), $"must be a text in quotes, found {node.Describe()}");
        }
        var text = node.Text.Trim();
        if (text.Length == 0)
        {
            throw new FieldFormatException(PathOf(name), "must not be empty");
        }
        // Counted as a reader sees characters: an emoji, or a letter with its accent, is one.
        var characters = new StringInfo(text).LengthInTextElements;
        if (characters > maxLength)
        {
            throw new FieldFormatException(PathOf(name), $"must be at most {maxLength} characters long, found {characters}");
        }
        if (text.Any(char.IsControl))
        {
            throw new FieldFormatException(PathOf(name), "must not hold control characters (tabs, line breaks)");
        }
        return text;
    }

    /// <summary>One of <paramref name="choices"/>, spelt exactly.</summary>
    public string Choice(string name, IReadOnlyList<string> choices, string? fallback)
    {
        var node = Find(name);
        if (node is null && fallback is not null)
        {
            return fallback;
        }
        node = Required(name);
        if (node.Kind == NodeKind.Text && choices.Contains(node.Text))
        {
            return node.Text;
        }
        var known = string.Join(", ", choices.Select(c => $"\"{c}\""));
        throw new FieldFormatException(PathOf(name), node.Kind == NodeKind.Text
            ? $"is {Quote(node.Text)}, which is not one of {known}"
            : $"must be one of {known}, found {node.Describe()}");
    }

    public IReadOnlyList<JsonItem> List(string name, int minCount, int maxCount, string itemsWhat)
    {
        var node = Required(name);
        if (node.Kind != NodeKind.List)
        {
            throw new FieldFormatException(PathOf(name), $"must be a list [ ... ] of {itemsWhat}, found {node.Describe()}");
        }
        if (node.Items.Count < minCount)
        {
            throw new FieldFormatException(PathOf(name), node.Items.Count == 0
                ? $"is empty: it must hold at least {minCount} of {itemsWhat}"
                : $"must hold at least {minCount} of {itemsWhat}, found {node.Items.Count}");
        }
        if (node.Items.Count > maxCount)
        {
            throw new FieldFormatException(PathOf(name), $"must hold at most {maxCount} of {itemsWhat}, found {node.Items.Count}");
        }
        return node.Items;
    }

    /// <summary>A point on the course as <c>[x, z]</c>, each within ±<paramref name="limit"/>.</summary>
    public Vector2 Point(string name, double limit)
    {
        var items = Numbers(name, 2, "[x, z]");
        return new Vector2(Within(items, 0, PathOf(name), limit), Within(items, 1, PathOf(name), limit));
    }

    /// <summary>Three numbers <c>[x, y, z]</c>, each within ±<paramref name="limit"/>.</summary>
    public Vector3 Triple(string name, double limit, Vector3 fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }
        var items = Numbers(name, 3, "[x, y, z]");
        return new Vector3(Within(items, 0, PathOf(name), limit), Within(items, 1, PathOf(name), limit), Within(items, 2, PathOf(name), limit));
    }

    /// <summary>A number as messages show it: 1.5, -5, 5000.</summary>
    public static string Show(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private IReadOnlyList<JsonItem> Numbers(string name, int count, string shape)
    {
        var node = Required(name);
        if (node.Kind != NodeKind.List || node.Items.Count != count)
        {
            throw new FieldFormatException(PathOf(name), node.Kind == NodeKind.List
                ? $"must hold {count} numbers {shape}, found {node.Items.Count}"
                : $"must be a list of {count} numbers {shape}, found {node.Describe()}");
        }
        return node.Items;
    }

    private static float Within(IReadOnlyList<JsonItem> items, int index, string path, double limit)
    {
        var itemPath = $"{path}[{index}]";
        var v = NumberOf(items[index], itemPath);
        if (Math.Abs(v) > limit)
        {
            throw new FieldFormatException(itemPath, $"must be between {Show(-limit)} and {Show(limit)}, found {items[index].Text}");
        }
        return (float)v;
    }

    private static double NumberOf(JsonItem node, string path)
    {
        if (node.Kind != NodeKind.Number)
        {
            throw new FieldFormatException(path, $"must be a number, found {node.Describe()}");
        }
        // The reader has checked the syntax; what remains is a number too large for any float.
        if (!double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > float.MaxValue)
        {
            throw new FieldFormatException(path, $"is {Shorten(node.Text)}, too large to be a number");
        }
        return v;
    }

    private JsonItem? Find(string name)
    {
        foreach (var (key, value) in _node.Members)
        {
            if (key == name)
            {
                return value;
            }
        }
        return null;
    }

    private static int Distance(string a, string b)
    {
        // Edit distance, for the hint at a misspelt field; names are short.
        if (a.Length > 64 || b.Length > 64)
        {
            return int.MaxValue;
        }
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
