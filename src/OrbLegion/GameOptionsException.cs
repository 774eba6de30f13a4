namespace OrbLegion.App;

/// <summary>A command line the game cannot use; the message says why, for the player who typed it.</summary>
public sealed class GameOptionsException(string message) : Exception(message);
