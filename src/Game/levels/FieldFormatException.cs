namespace OrbLegion.Game.Levels;

/// <summary>The one fault that stops the reading of a level file; the reader turns it into a <see cref="LevelFileError"/>.</summary>
internal sealed class FieldFormatException(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}
