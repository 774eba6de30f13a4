namespace OrbLegion.Platform;

/// <summary>A command line a program cannot use; the message says why, for the person who typed it.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message)
        : base(message)
    {
    }

    public CommandLineException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
