namespace OrbLegion.Platform;

/// <summary>
/// Marks a panel that takes the keys and the gamepad while it shows (enabled, active, not faded
/// out). While one shows, the overlay holds a focus among the buttons a press could reach now,
/// the arrows, Tab and the pad's d-pad move it, and Enter, Space and the pad's A press the focused
/// button; with none showing, the keys are the game's alone. The topmost scope shown decides where
/// the focus starts (see <see cref="UiSystem.Focused"/>).
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The button focused when the panel comes up; else the first one reachable, top to bottom, left to right.</summary>
    public Button? FirstFocus { get; set; }

    /// <summary>Where the focus was when another panel came over this one, to go back to.</summary>
    internal Button? LastFocus { get; set; }
}
