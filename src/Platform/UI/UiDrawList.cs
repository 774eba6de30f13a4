using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>What a draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>
    /// A filled rectangle, its corners rounded by <see cref="UiDrawCommand.CornerRadius"/>; with an
    /// <see cref="UiDrawCommand.OutlineWidth"/> above 0, only a band that wide inside its edge.
    /// </summary>
    Rect,
    /// <summary>A sprite stretched over the rectangle, tinted by the colour.</summary>
    Sprite,
    /// <summary>Text laid out inside the rectangle.</summary>
    Text,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to paint on the screen overlay, in frame pixels from the frame's top-left corner,
/// y down (already scaled from the 1080 x 1920 reference space; the backend adds the letterbox offset).
/// <see cref="Position"/> is the top-left corner of the rectangle before it is turned, and
/// <see cref="Rotation"/> turns it clockwise on the screen, in degrees, about its centre. Colours are
/// straight (not premultiplied) alpha, with the overlay's fades already applied. A text is laid out
/// in its rectangle: lines split at '\n', <see cref="FontSize"/> pixels high, aligned left, centred
/// or right, the block centred vertically; its outline (when the width is above 0) is drawn under it.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Vector2 Position,
    Vector2 Size,
    Color Color,
    float CornerRadius = 0f,
    Sprite? Sprite = null,
    string? Text = null,
    float FontSize = 0f,
    TextAlign Align = TextAlign.Center,
    Color OutlineColor = default,
    float OutlineWidth = 0f,
    float Rotation = 0f);

/// <summary>The overlay's draw commands for one frame, back to front. The UI fills it; the backend paints it.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Add(in UiDrawCommand command) => _commands.Add(command);

    public void Clear() => _commands.Clear();
}
