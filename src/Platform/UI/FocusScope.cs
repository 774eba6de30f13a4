namespace OrbLegion.Platform;

/// <summary>
/// Marks a panel that takes the keys and the gamepad while it shows (enabled, active, not faded
/// out). While one shows, the overlay holds a focus among the buttons and sliders a press could
/// reach now, the arrows, Tab and the pad's d-pad move it, Enter, Space and the pad's A press the
/// focused button, and Left and Right move the focused slider; with none showing, the keys are the game's alone. The topmost scope shown decides where
/// the focus starts (see <see cref="UiSystem.Focused"/>).
/// </summary>
public sealed class FocusScope : Behaviour
{
    /// <summary>The button or slider focused when the panel comes up; else the first one reachable, top to bottom, left to right.</summary>
    public Behaviour? FirstFocus { get; set; }

    /// <summary>Where the focus was when another panel came over this one, to go back to.</summary>
    internal Behaviour? LastFocus { get; set; }
}
