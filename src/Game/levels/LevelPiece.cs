namespace OrbLegion.Game.Levels;

/// <summary>One entry of a level's piece list.</summary>
public abstract record LevelPiece
{
    /// <summary>The entry's place in the file's list, from 0, as error paths count it (<c>pieces[3]</c>).</summary>
    public required int Index { get; init; }

    /// <summary>The kind as the file spells it (<c>"ground"</c>, <c>"balls"</c>, ...).</summary>
    public abstract string Kind { get; }
}
