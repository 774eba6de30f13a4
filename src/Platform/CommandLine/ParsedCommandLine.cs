namespace OrbLegion.Platform;

/// <summary>
/// What a parse leaves to the program once the declared options have taken their values: whether
/// the usage was asked for, and the command named first with the words after it, unread.
/// </summary>
public sealed record ParsedCommandLine(bool Help, string? Command, IReadOnlyList<string> Rest);
