using System.Collections;

namespace OrbLegion.Platform;

/// <summary>
/// A running routine: a C# iterator owned by a behaviour, resumed when what it yielded is over.
/// Yield null (or anything unknown) for the next frame, a wait, another iterator or a routine.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Body { get; }

    /// <summary>The routine ended, threw or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Wait;
    internal double Until;
    internal int ReadyFrame;
    internal Func<bool>? Condition;
    internal Routine? Child;
    internal bool AtEndOfFrame;

    /// <summary>The routine waiting for this one to end, resumed at once when it does.</summary>
    internal Routine? Waiter;

    internal bool Running;
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Condition,
    Routine,
    EndOfFrame,
}
