using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A control that clicks when the pointer is pressed and released over it while it is active and
/// interactable. Its target graphic (by default the image on the same object) shows the pressed
/// and disabled tints.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    private Graphic? _target;
    private bool _pressed;
    private bool _pressedOver;

    /// <summary>Listeners run in the order added; one that throws is logged and the rest still run.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Whether the keys and the pad may focus it while its panel has them (see <see cref="FocusScope"/>).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>A button that is not interactable takes presses (nothing below it gets them) but never clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the button's state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ?? GetComponent<Graphic>();
        set => _target = value;
    }

    /// <summary>The target graphic as an image, for swapping its sprite.</summary>
    public Image? Image => TargetGraphic as Image;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.75f);

    /// <summary>True while a press that began on the button is held over it.</summary>
    public bool IsPressed => _pressed && _pressedOver;

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Clicks from code, under the same conditions as the pointer: returns false when the button cannot click now.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable || IsDestroyed)
        {
            return false;
        }
        OnClick.Invoke(GameObject, "Click");
        return true;
    }

    internal Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    void IPointerHandler.PointerDown(Vector2 point)
    {
        _pressed = true;
        _pressedOver = true;
    }

    void IPointerHandler.PointerHeld(Vector2 point, bool over) => _pressedOver = over;

    void IPointerHandler.PointerUp(Vector2 point, bool over)
    {
        var wasPressed = _pressed;
        _pressed = false;
        _pressedOver = false;
        if (wasPressed && over)
        {
            Click();
        }
    }

    void IPointerHandler.PointerCancelled()
    {
        _pressed = false;
        _pressedOver = false;
    }

    protected override void OnDisabled()
    {
        // A press does not survive the button going away: it must be pressed again after it comes back.
        _pressed = false;
        _pressedOver = false;
    }
}
