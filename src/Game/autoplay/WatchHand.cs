using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// The hand over the watched run: its finger tip where the scene's pointer is, pressed down on a
/// ring while the finger holds, lifted a little off the screen while it is up. Hidden until the
/// finger first goes down.
/// </summary>
public sealed class WatchHand : Behaviour
{
    /// <summary>How far the hand lifts off the screen while the finger is up, reference units.</summary>
    public const float Lift = 60f;

    internal RectTransform? hand;
    internal RectTransform? ring;
    internal Vector2 tipOffset;

    private bool _seen;
    private float _press;

    /// <summary>Where the finger tip is drawn, frame pixels from the bottom left (y up); NaN until the finger first goes down.</summary>
    public Vector2 Tip { get; private set; } = new(float.NaN, float.NaN);

    /// <summary>Whether the hand shows the finger held down.</summary>
    public bool Pressed { get; private set; }

    protected override void OnCreated() => Show(false);

    // After the frame's moves, so the hand is where the finger ended up this frame.
    protected override void OnLateFrame()
    {
        var input = Input;
        Pressed = input.GetMouseButton(0);
        if (!_seen && !Pressed)
        {
            return;
        }
        if (!_seen)
        {
            _seen = true;
            Show(true);
        }
        var screen = Scene.Host.Get<Screen>();
        var scale = Canvas.ScaleFor(screen.Width, screen.Height);
        if (scale <= 0f)
        {
            return;
        }
        var pointer = input.MousePosition;
        Tip = pointer;
        // From frame pixels (y up, from the bottom left) to the canvas's units from its middle.
        var at = (pointer - new Vector2(screen.Width / 2f, screen.Height / 2f)) / scale;
        // The press eases in and out over a few frames, as a finger does.
        _press = Math.Clamp(_press + ((Pressed ? 1f : -1f) * Time.DeltaTime / 0.08f), 0f, 1f);
        var lift = Lift * (1f - _press);
        var size = 1f + (lift / 500f);
        if (hand is not null)
        {
            hand.AnchoredPosition = at + new Vector2(0f, lift) - (tipOffset * size);
            hand.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (ring is not null)
        {
            ring.AnchoredPosition = at;
            var grow = 0.7f + (0.3f * _press);
            ring.Transform.LocalScale = new Vector3(grow, grow, 1f);
            ring.Alpha = 0.9f * _press;
        }
    }

    private void Show(bool shown)
    {
        hand?.Alpha = shown ? 1f : 0f;
        ring?.Alpha = 0f;
    }
}
