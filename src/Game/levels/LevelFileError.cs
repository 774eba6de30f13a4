namespace OrbLegion.Game.Levels;

/// <summary>
/// What is wrong with a level file: the file, the field as a path into it (<c>pieces[3].count</c>;
/// empty when the fault is the file as a whole) and what is wrong, in words for the person who
/// edits the file.
/// </summary>
public sealed record LevelFileError(string File, string Field, string Message)
{
    /// <summary>One line: <c>file: field: message</c>, or <c>file: message</c> for the whole file.</summary>
    public override string ToString() => Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}
