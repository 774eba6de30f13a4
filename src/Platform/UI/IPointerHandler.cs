using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>An overlay control that takes the pointer: a press goes to the nearest one at or above the topmost graphic hit.</summary>
internal interface IPointerHandler
{
    /// <summary>Enabled, on an active object, and created.</summary>
    bool IsActiveAndEnabled { get; }

    GameObject GameObject { get; }

    /// <summary>The pointer went down over it; positions are frame pixels from the bottom-left, y up.</summary>
    void PointerDown(Vector2 point);

    /// <summary>The pointer moved (or stayed) while held after pressing this handler.</summary>
    void PointerHeld(Vector2 point, bool over);

    /// <summary>The pointer came up; <paramref name="over"/> is true when this handler is the one under it.</summary>
    void PointerUp(Vector2 point, bool over);

    /// <summary>The press ended without a release it could use (the handler went away first).</summary>
    void PointerCancelled();
}
