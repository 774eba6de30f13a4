using System.Numerics;

namespace OrbLegion.Platform;

// The keys and the pad on the overlay: the focus of the panel on top, how it moves, what it presses or slides, its ring.
public sealed partial class UiSystem
{
    /// <summary>A key pressed again this soon (real seconds) after it was let go is a keyboard's repeat, not a press.</summary>
    public const float RepeatGap = 0.08f;

    /// <summary>Left or Right held on a focused slider goes on stepping it after this long (real seconds), a step every <see cref="SlideEvery"/>.</summary>
    public const float SlideDelay = 0.4f;

    public const float SlideEvery = 0.08f;

    private static readonly Key[] PanelKeys =
    [
        Key.Tab, Key.Enter, Key.Space, Key.PadA, Key.Up, Key.Down, Key.Left, Key.Right, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight,
    ];

    private static readonly (Key Keyboard, Key Pad, Vector2 Direction)[] Directions =
    [
        (Key.Up, Key.PadUp, Vector2.UnitY),
        (Key.Down, Key.PadDown, -Vector2.UnitY),
        (Key.Left, Key.PadLeft, -Vector2.UnitX),
        (Key.Right, Key.PadRight, Vector2.UnitX),
    ];

    private static readonly Comparison<Reachable> ReadingOrder = static (a, b) =>
    {
        // Buttons a few pixels apart in height read as one row.
        var rows = MathF.Round(b.Centre.Y / 8f).CompareTo(MathF.Round(a.Centre.Y / 8f));
        return rows != 0 ? rows : a.Centre.X.CompareTo(b.Centre.X);
    };

    private readonly List<Reachable> _reachable = [];
    private readonly float[] _letGoAt = NeverLetGo();
    private Behaviour? _focused;
    private FocusScope? _scope;
    private float _now;
    private Input? _input;

    // The slider a held Left or Right is stepping, which way, and when its next step is due.
    private Slider? _sliding;
    private int _slideDirection;
    private float _slideNext;

    /// <summary>The button or slider that took the pointer's press being held, if any: a press that began on none is the game's.</summary>
    public Component? PressedControl => _pressed as Component;

    /// <summary>The panel that had the keys in this frame: while one has, Enter, Space, the pad's A and the focus keys are its own.</summary>
    public FocusScope? KeyScope { get; private set; }

    /// <summary>The button a key pressed in this frame, if any.</summary>
    public Button? KeyPressed { get; private set; }

    /// <summary>The button the keys would press, or the slider Left and Right would move, while a panel has them.</summary>
    public Behaviour? Focused => _focused;

    /// <summary>Whether the focus is drawn: once a key or the pad has moved it or pressed, until the pointer is pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The ring drawn around the focused button, and its edge.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.86f, 0.25f);

    public Color FocusEdgeColor { get; set; } = new(0.08f, 0.1f, 0.22f, 0.85f);

    /// <summary>How far the ring stands out of the focused button, in reference units.</summary>
    public float FocusRing { get; set; } = 18f;

    /// <summary>The focus and the keys of the topmost panel that takes them.</summary>
    private void ProcessKeys(Input input)
    {
        _input = input;
        var scope = TopScope();
        var changed = scope != _scope;
        if (changed)
        {
            LeaveScope(scope);
        }
        if (scope is null)
        {
            NoteLetGo();
            return;
        }
        KeyScope = scope;
        // What a press could reach is measured when it matters: a new panel, a key, a focus gone.
        if (changed || AnyPanelKeyDown() || !CanFocus(_focused))
        {
            FillReachable();
            if (_focused is null || IndexOf(_focused) < 0)
            {
                _focused = First(scope);
            }
        }
        var moved = false;
        if (PressedAnew(Key.Tab))
        {
            Step(input.GetKey(Key.Shift) ? -1 : 1);
            moved = true;
        }
        foreach (var (keyboard, pad, direction) in Directions)
        {
            var pressed = PressedAnew(keyboard) || PressedAnew(pad);
            if (direction.X != 0f && _focused is Slider slider)
            {
                moved |= Slide(slider, (int)direction.X, pressed, input.GetKey(keyboard) || input.GetKey(pad));
            }
            else if (pressed)
            {
                Move(direction);
                moved = true;
            }
        }
        var submit = PressedAnew(Key.Enter) || PressedAnew(Key.Space) || PressedAnew(Key.PadA);
        NoteLetGo();
        if (moved || submit)
        {
            FocusVisible = true;
        }
        if (submit && _focused is Button button && button.Click())
        {
            KeyPressed = button;
        }
    }

    /// <summary>
    /// Went down in this frame as a press of its own: a key that comes back within <see cref="RepeatGap"/>
    /// of being let go (a keyboard's repeat, the system's or a driver's) is the hold going on.
    /// </summary>
    private bool PressedAnew(Key key) => _input!.GetKeyDown(key) && _now - _letGoAt[(int)key] >= RepeatGap;

    private bool AnyPanelKeyDown()
    {
        foreach (var key in PanelKeys)
        {
            if (_input!.GetKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private void NoteLetGo()
    {
        foreach (var key in PanelKeys)
        {
            if (_input!.GetKeyUp(key))
            {
                _letGoAt[(int)key] = _now;
            }
        }
    }

    private static float[] NeverLetGo()
    {
        var times = new float[Enum.GetValues<Key>().Length];
        Array.Fill(times, float.NegativeInfinity);
        return times;
    }

    /// <summary>The panel shown on top that takes the keys, if any.</summary>
    private FocusScope? TopScope()
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var go = _nodes[i].Rect.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            if (go.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } scope)
            {
                return scope;
            }
        }
        return null;
    }

    /// <summary>Keeps the focus of a panel that another came over, for when it is on top again; a panel that went starts afresh next time.</summary>
    private void LeaveScope(FocusScope? next)
    {
        if (_scope is { IsDestroyed: false } left)
        {
            left.LastFocus = left.IsActiveAndEnabled ? _focused : null;
        }
        _scope = next;
        _focused = null;
    }

    /// <summary>
    /// Left and Right on the focused slider: a press steps its value, and held, the key goes on
    /// stepping it after <see cref="SlideDelay"/>. True when it stepped.
    /// </summary>
    private bool Slide(Slider slider, int direction, bool pressed, bool held)
    {
        var same = _sliding == slider && _slideDirection == direction;
        if (pressed)
        {
            (_sliding, _slideDirection, _slideNext) = (slider, direction, _now + SlideDelay);
        }
        else if (!held)
        {
            if (same)
            {
                _sliding = null;
            }
            return false;
        }
        else if (!same || _now < _slideNext)
        {
            // A key held since before the slider had the focus steps nothing.
            return false;
        }
        else
        {
            // On the beat, however the frames fall; after a stall, a beat from now.
            _slideNext += SlideEvery;
            if (_slideNext < _now)
            {
                _slideNext = _now + SlideEvery;
            }
        }
        slider.StepBy(direction);
        return true;
    }

    /// <summary>A button or slider the keys may focus: switched on, focusable and interactable.</summary>
    private static bool CanFocus(Behaviour? control) => control switch
    {
        Button { IsActiveAndEnabled: true, Focusable: true, Interactable: true } => true,
        Slider { IsActiveAndEnabled: true, Focusable: true, Interactable: true } => true,
        _ => false,
    };

    private static Behaviour? FocusableOn(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour control and (Button or Slider) && CanFocus(control))
            {
                return control;
            }
        }
        return null;
    }

    /// <summary>The focusable buttons and sliders a press at their centre would reach now, top to bottom, left to right.</summary>
    private void FillReachable()
    {
        _reachable.Clear();
        foreach (var node in _nodes)
        {
            var go = node.Rect.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy || FocusableOn(go) is not { } control)
            {
                continue;
            }
            var centre = node.Rect.WorldCentre;
            if (HandlerAt(centre) == control)
            {
                _reachable.Add(new Reachable(control, centre));
            }
        }
        _reachable.Sort(ReadingOrder);
    }

    private Behaviour? First(FocusScope scope)
    {
        if (scope.LastFocus is { } last && IndexOf(last) >= 0)
        {
            return last;
        }
        if (scope.FirstFocus is { } first && IndexOf(first) >= 0)
        {
            return first;
        }
        return _reachable.Count > 0 ? _reachable[0].Control : null;
    }

    private int IndexOf(Behaviour control)
    {
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (_reachable[i].Control == control)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Tab: the next button in reading order, round to the first.</summary>
    private void Step(int by)
    {
        if (_reachable.Count == 0)
        {
            return;
        }
        var at = _focused is null ? -1 : IndexOf(_focused);
        var next = at < 0 ? 0 : (at + by + _reachable.Count) % _reachable.Count;
        _focused = _reachable[next].Control;
    }

    /// <summary>An arrow: the nearest control that way, a sideways step counting double; none that way keeps the focus.</summary>
    private void Move(Vector2 direction)
    {
        var at = _focused is null ? -1 : IndexOf(_focused);
        if (at < 0)
        {
            Step(1);
            return;
        }
        var from = _reachable[at].Centre;
        Behaviour? best = null;
        var bestScore = float.MaxValue;
        foreach (var (control, centre) in _reachable)
        {
            var d = centre - from;
            var along = Vector2.Dot(d, direction);
            if (control == _focused || along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        _focused = best ?? _focused;
    }

    /// <summary>The ring round the focused control: a band of the ring's colour just outside it, edged dark on both sides.</summary>
    private void EmitRing(UiDrawList list, in UiPlacement placement, float alpha)
    {
        var ring = FocusRing * placement.PixelsPerUnit;
        var edge = Math.Max(1.5f, 4f * placement.PixelsPerUnit);
        var radius = Math.Min(placement.Size.X, placement.Size.Y) / 2f;
        Band(list, placement, ring + edge, ring + (2f * edge), radius, FocusEdgeColor, alpha);
        Band(list, placement, ring, ring, radius, FocusColor, alpha);
    }

    // A band from `outside` beyond the rectangle's edge, `width` wide, inwards.
    private static void Band(UiDrawList list, in UiPlacement placement, float outside, float width, float radius, Color color, float alpha)
    {
        var grow = new Vector2(outside, outside);
        list.Add(new UiDrawCommand(UiDrawKind.Rect, placement.TopLeft - grow, placement.Size + (2f * grow), color with { A = color.A * alpha }, radius + outside,
            OutlineWidth: width, Rotation: placement.Rotation));
    }

    private readonly record struct Reachable(Behaviour Control, Vector2 Centre);
}
