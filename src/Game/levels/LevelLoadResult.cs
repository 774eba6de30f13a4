using System.Diagnostics.CodeAnalysis;

namespace OrbLegion.Game.Levels;

/// <summary>The outcome of loading one level file: either the level or the one error that stopped it.</summary>
public sealed class LevelLoadResult
{
    private LevelLoadResult(string path, LevelFile? level, LevelFileError? error)
    {
        Path = path;
        Level = level;
        Error = error;
    }

    public string Path { get; }

    public LevelFile? Level { get; }

    public LevelFileError? Error { get; }

    [MemberNotNullWhen(true, nameof(Level))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsValid => Level is not null;

    internal static LevelLoadResult Of(LevelFile level) => new(level.Path, level, null);

    internal static LevelLoadResult Failed(LevelFileError error) => new(error.File, null, error);

    public override string ToString() => IsValid ? $"{Path}: ok" : Error.ToString();
}
