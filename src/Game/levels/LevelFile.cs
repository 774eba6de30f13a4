using System.Collections.Immutable;

namespace OrbLegion.Game.Levels;

/// <summary>
/// One level as its file describes it, checked and with every height resolved: the course runs
/// along +Z from z 0 to <see cref="Length"/>, across X from -<see cref="Width"/>/2 to +<see cref="Width"/>/2,
/// the leader starts at x 0, z 0, and the water's surface is at height 0. Nothing here builds a
/// scene; the game's content maps the pieces to its templates.
/// </summary>
public sealed record LevelFile
{
    /// <summary>The file's own path, as it was given to the reader.</summary>
    public required string Path { get; init; }

    /// <summary>The play number from the file name (<c>03-rails.json</c> is 3); null when the name carries none.</summary>
    public required int? Number { get; init; }

    /// <summary>The level's name, for people: the designer, the tools' tables.</summary>
    public required string Name { get; init; }

    /// <summary>The look the level is played in; <see cref="LevelTheme.Meadow"/> when the file names none.</summary>
    public LevelTheme Theme { get; init; }

    /// <summary>How far the course reaches along Z from z 0; every piece lies within it.</summary>
    public required float Length { get; init; }

    /// <summary>The course's width across X, centred on x 0; every piece lies within it.</summary>
    public required float Width { get; init; }

    /// <summary>The width of the strip the leader may be steered in, centred on x 0; null: the game's own.</summary>
    public required float? BandWidth { get; init; }

    /// <summary>The pieces in the file's order.</summary>
    public required ImmutableArray<LevelPiece> Pieces { get; init; }

    /// <summary>The pieces of one kind, in the file's order.</summary>
    public IEnumerable<T> PiecesOf<T>()
        where T : LevelPiece => Pieces.OfType<T>();

    /// <summary>The first level end of the file (every valid level has one).</summary>
    public LevelEndPiece LevelEnd => PiecesOf<LevelEndPiece>().First();

    /// <summary>The first water of the file (every valid level has one).</summary>
    public WaterPiece Water => PiecesOf<WaterPiece>().First();

    /// <summary>Loose balls lying on the course, all groups together.</summary>
    public int LooseBallCount => PiecesOf<LooseBallsPiece>().Sum(p => p.Count);

    /// <summary>
    /// The biggest army the level allows from <paramref name="start"/> balls: every loose ball
    /// taken and the better gate of every row, in course order (at most the army's limit, which
    /// the checks hold a level to).
    /// </summary>
    public int MostBalls(int start) => PieceListChecks.Growth(Pieces, start).Most;
}
