using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Proof;

public enum FuzzEventKind
{
    /// <summary>The mouse button (a touch) goes down at a point.</summary>
    Down,

    /// <summary>The mouse button comes up where the pointer is.</summary>
    Up,

    /// <summary>The pointer moves to a point, held or not.</summary>
    Move,

    KeyDown,
    KeyUp,

    /// <summary>The window loses the focus and gets it back between two frames, as a minimize and restore.</summary>
    FocusLoss,

    /// <summary>The window's close button.</summary>
    Close,
}

/// <summary>One input of the fuzz: what it does, where (pointer events) and which key.</summary>
public readonly record struct FuzzEvent(FuzzEventKind Kind, Vector2 Point = default, Key Key = default)
{
    public override string ToString() => Kind switch
    {
        FuzzEventKind.Down or FuzzEventKind.Move => string.Create(CultureInfo.InvariantCulture, $"{Kind} ({Point.X}, {Point.Y})"),
        FuzzEventKind.KeyDown or FuzzEventKind.KeyUp => $"{Kind} {Key}",
        _ => Kind.ToString(),
    };
}
