using System.Collections.Immutable;

namespace OrbLegion.Game.Levels;

/// <summary>
/// A folder of level files read in play order. <see cref="Files"/> holds every level file found,
/// each with its level or its one error; <see cref="Errors"/> holds those errors and the folder's
/// own (no level files, a gap in the numbering). <see cref="Levels"/> is filled only when there is
/// no error at all: a game never starts on part of its levels.
/// </summary>
public sealed class LevelFolder
{
    internal LevelFolder(string path, ImmutableArray<LevelLoadResult> files, ImmutableArray<LevelFileError> folderErrors)
    {
        Path = path;
        Files = files;
        var errors = files.Where(f => !f.IsValid).Select(f => f.Error!).Concat(folderErrors).ToImmutableArray();
        Errors = errors;
        Levels = errors.IsEmpty ? [.. files.Select(f => f.Level!)] : [];
    }

    public string Path { get; }

    /// <summary>The level files in play order (by the number in their names), each loaded on its own.</summary>
    public ImmutableArray<LevelLoadResult> Files { get; }

    /// <summary>Every error: the files' in play order, then the folder's.</summary>
    public ImmutableArray<LevelFileError> Errors { get; }

    /// <summary>The levels in play order, level 1 first; empty unless the whole folder is good.</summary>
    public ImmutableArray<LevelFile> Levels { get; }

    public bool IsValid => Errors.IsEmpty;

    /// <summary>The error a game stops on: the first one, or null for a good folder.</summary>
    public LevelFileError? FirstError => Errors.IsEmpty ? null : Errors[0];
}
