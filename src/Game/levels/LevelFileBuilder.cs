namespace OrbLegion.Game.Levels;

/// <summary>Turns a level file's parsed JSON into a checked <see cref="LevelFile"/>.</summary>
internal static class LevelFileBuilder
{
    public const int MaxNameLength = 80;
    public const float MaxLength = 5000f;
    public const float DefaultWidth = 10f;
    public const float MaxWidth = 200f;
    public const int MaxPieces = 2000;

    /// <summary>The themes as a file names them, the default first.</summary>
    public static readonly string[] ThemeNames = [.. Enum.GetNames<LevelTheme>().Select(n => n.ToLowerInvariant())];

    public static LevelFile Build(JsonItem root, string path, int? number)
    {
        var level = new FieldReader(root, "", "a level");
        level.Allow("name", "theme", "length", "width", "bandWidth", "pieces");
        var name = level.Text("name", MaxNameLength);
        var theme = Enum.Parse<LevelTheme>(level.Choice("theme", ThemeNames, ThemeNames[0]), ignoreCase: true);
        var length = level.Size("length", MaxLength);
        var width = level.Size("width", MaxWidth, DefaultWidth);
        float? band = level.Has("bandWidth") ? level.Size("bandWidth", width, maxWhat: "the course's width") : null;
        var nodes = level.List("pieces", 1, MaxPieces, "pieces");
        var course = new Course(length, width);
        var pieces = new List<LevelPiece>(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
        {
            pieces.Add(PieceReader.Read(nodes[i], i, course));
        }
        return new LevelFile
        {
            Path = path,
            Number = number,
            Name = name,
            Theme = theme,
            Length = length,
            Width = width,
            BandWidth = band,
            Pieces = PieceListChecks.Resolve(pieces, "pieces"),
        };
    }
}
