using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A value in a range, shown by a fill rectangle that grows from the left and a handle that
/// rides on it. The value is always kept in the range. An interactable slider follows the pointer
/// while it is held after pressing the slider, and, focused on a panel that takes the keys (see
/// <see cref="FocusScope"/>), steps with Left and Right.
/// </summary>
public sealed class Slider : Behaviour, IPointerHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fill;
    private RectTransform? _handle;
    private bool _dragging;

    /// <summary>Runs after every change of the value (by code or by the pointer).</summary>
    public UiEvent OnValueChanged { get; } = new();

    /// <summary>When false the slider ignores the pointer and the keys (it still takes presses, so nothing below gets them).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keys and the pad may focus it while its panel has them (only while it is interactable).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>How far one step of the keys moves the value; 0, the default, is a tenth of the range (at least 1 with whole numbers).</summary>
    public float KeyStep { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value);
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value);
            Set(_value, notify: true);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to the range when set; a value that is not a number is ignored.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value along its parent, which is the track the pointer moves over.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Moves the value by <paramref name="steps"/> key steps (negative towards the minimum), as Left and Right do; nothing when not interactable.</summary>
    public void StepBy(int steps)
    {
        if (!Interactable)
        {
            return;
        }
        var step = float.IsFinite(KeyStep) && KeyStep > 0f ? KeyStep : MathF.Abs(_max - _min) / 10f;
        if (_wholeNumbers)
        {
            step = Math.Max(1f, MathF.Round(step));
        }
        // Towards the maximum, whichever way round the range is.
        Value = _value + (steps * step * (_max >= _min ? 1f : -1f));
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = Math.Clamp(MathF.Round(v), lo, hi);
        }
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify && IsAttached)
        {
            OnValueChanged.Invoke(GameObject, "Value changed");
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fill is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(n, fill.AnchorMax.Y);
        }
        if (_handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }

    private RectTransform Track => _handle?.ParentRect ?? _fill?.ParentRect ?? Rect;

    private void Follow(Vector2 point)
    {
        var track = Track;
        if (!Matrix4x4.Invert(track.Transform.LocalToWorld, out var toLocal))
        {
            return;
        }
        var local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        var (min, size) = track.LocalRect;
        if (size.X <= 0f)
        {
            return;
        }
        NormalizedValue = (local.X - min.X) / size.X;
    }

    void IPointerHandler.PointerDown(Vector2 point)
    {
        if (!Interactable)
        {
            return;
        }
        _dragging = true;
        Follow(point);
    }

    void IPointerHandler.PointerHeld(Vector2 point, bool over)
    {
        if (_dragging && Interactable)
        {
            Follow(point);
        }
    }

    void IPointerHandler.PointerUp(Vector2 point, bool over)
    {
        if (_dragging && Interactable)
        {
            Follow(point);
        }
        _dragging = false;
    }

    void IPointerHandler.PointerCancelled() => _dragging = false;

    private static float Finite(float value) => float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Slider bounds must be finite.");
}
