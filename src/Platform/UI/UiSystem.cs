using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The scene's screen overlay: lays out its canvases, sends the pointer to buttons and sliders
/// (at <see cref="FramePhase.UiEvents"/>), moves the focus and presses the focused button from the
/// keys while a panel takes them (<see cref="FocusScope"/>), plays the animators (at
/// <see cref="FramePhase.Animation"/>) and turns everything into draw commands for the backend. It
/// only reads the input: the game sees the same input whether or not the overlay used it, and asks
/// here what it used (<see cref="PressedControl"/>, <see cref="KeyScope"/>, <see cref="KeyPressed"/>).
/// </summary>
public sealed class UiSystem : SceneService
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _animatorPass = [];
    private readonly List<Node> _nodes = [];
    private int _registrations;
    private readonly List<Reachable> _reachable = [];
    private IPointerHandler? _pressed;
    private Screen _screen = null!;
    private readonly float[] _letGoAt = NeverLetGo();
    private Button? _focused;
    private FocusScope? _scope;

    /// <summary>A key pressed again this soon (real seconds) after it was let go is a keyboard's repeat, not a press.</summary>
    public const float RepeatGap = 0.08f;

    /// <summary>The handler that took the press being held, if any.</summary>
    internal IPointerHandler? Pressed => _pressed;

    /// <summary>The button or slider that took the pointer's press being held, if any: a press that began on none is the game's.</summary>
    public Component? PressedControl => _pressed as Component;

    /// <summary>The panel that had the keys in this frame: while one has, Enter, Space, the pad's A and the focus keys are its own.</summary>
    public FocusScope? KeyScope { get; private set; }

    /// <summary>The button a key pressed in this frame, if any.</summary>
    public Button? KeyPressed { get; private set; }

    /// <summary>The button the keys would press, while a panel has them.</summary>
    public Button? Focused => _focused;

    /// <summary>Whether the focus is drawn: once a key or the pad has moved it or pressed, until the pointer is pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The ring drawn around the focused button, and its edge.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.86f, 0.25f);

    public Color FocusEdgeColor { get; set; } = new(0.08f, 0.1f, 0.22f, 0.85f);

    /// <summary>How far the ring stands out of the focused button, in reference units.</summary>
    public float FocusRing { get; set; } = 18f;

    protected override void OnAttached() => _screen = Scene.Host.Get<Screen>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer is over a graphic or control of the overlay (as of the last layout).</summary>
    public bool IsPointerOverUi => TopmostAt(Scene.Input.MousePosition, out _) is not null;

    /// <summary>Appends this frame's overlay, back to front, in frame pixels (see <see cref="UiDrawCommand"/>).</summary>
    public void FillDrawList(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Layout();
        var height = _screen.Height;
        var ringed = FocusVisible && KeyScope is not null && _focused is { IsActiveAndEnabled: true } f ? f.GameObject : null;
        foreach (var node in _nodes)
        {
            var placement = UiPlacement.Of(node.Rect, height);
            if (ReferenceEquals(node.Rect.GameObject, ringed))
            {
                EmitRing(list, placement, node.Alpha);
            }
            var components = node.Rect.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } g)
                {
                    continue;
                }
                g.StateTint = TintFor(g, node.Rect.GameObject);
                g.Emit(list, placement, node.Alpha);
            }
        }
    }

    /// <summary>Lays the overlay out for the current frame size: canvases fitted and centred, rectangles following their parents.</summary>
    public void Layout()
    {
        _nodes.Clear();
        _canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration));
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed)
            {
                continue;
            }
            canvas.Fit(_screen);
            var rect = canvas.Rect;
            Visit(rect, rect.Alpha);
        }
    }

    /// <summary>The control that a press at <paramref name="point"/> (frame pixels, y up) would go to, if any.</summary>
    public Component? ControlAt(Vector2 point)
    {
        Layout();
        return HandlerAt(point) as Component;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Registration = ++_registrations;
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddAnimator(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    internal void RemoveAnimator(Animator animator) => _animators.Remove(animator);

    private void Visit(RectTransform rect, float alpha)
    {
        if (alpha <= 0f)
        {
            // Faded out: neither drawn nor hit, and nothing below it either.
            return;
        }
        _nodes.Add(new Node(rect, alpha));
        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed || child.GetComponent<Canvas>() is not null)
            {
                continue;
            }
            if (child.GetComponent<RectTransform>() is not { } childRect)
            {
                continue;
            }
            childRect.SyncReference();
            Visit(childRect, alpha * childRect.Alpha);
        }
    }

    internal void ProcessPointer()
    {
        KeyScope = null;
        KeyPressed = null;
        _now = Scene.Time.RealTimeSinceStartup;
        if (_canvases.Count == 0 && _pressed is null)
        {
            _nodes.Clear();
            LeaveScope(null);
            return;
        }
        Layout();
        var input = Scene.Input;
        var point = input.MousePosition;
        if (_pressed is not null && !_pressed.IsActiveAndEnabled)
        {
            _pressed.PointerCancelled();
            _pressed = null;
        }
        if (input.GetMouseButtonDown(0))
        {
            _pressed?.PointerCancelled();
            _pressed = HandlerAt(point);
            _pressed?.PointerDown(point);
        }
        else if (_pressed is not null && input.GetMouseButton(0))
        {
            _pressed.PointerHeld(point, HandlerAt(point) == _pressed);
        }
        if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            pressed?.PointerUp(point, HandlerAt(point) == pressed);
        }
        if (input.GetMouseButtonDown(0))
        {
            // A player on the mouse sees no ring; the first key brings it back.
            FocusVisible = false;
        }
        ProcessKeys(input);
    }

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
        if (changed || AnyPanelKeyDown() || _focused is not { IsActiveAndEnabled: true, Interactable: true })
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
            if (PressedAnew(keyboard) || PressedAnew(pad))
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
        if (submit && _focused is { } button && button.Click())
        {
            KeyPressed = button;
        }
    }

    private float _now;
    private Input? _input;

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

    private static readonly Key[] PanelKeys =
    [
        Key.Tab, Key.Enter, Key.Space, Key.PadA, Key.Up, Key.Down, Key.Left, Key.Right, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight,
    ];

    private static float[] NeverLetGo()
    {
        var times = new float[Enum.GetValues<Key>().Length];
        Array.Fill(times, float.NegativeInfinity);
        return times;
    }

    private static readonly (Key Keyboard, Key Pad, Vector2 Direction)[] Directions =
    [
        (Key.Up, Key.PadUp, Vector2.UnitY),
        (Key.Down, Key.PadDown, -Vector2.UnitY),
        (Key.Left, Key.PadLeft, -Vector2.UnitX),
        (Key.Right, Key.PadRight, Vector2.UnitX),
    ];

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

    /// <summary>The focusable buttons a press at their centre would reach now, top to bottom, left to right.</summary>
    private void FillReachable()
    {
        _reachable.Clear();
        foreach (var node in _nodes)
        {
            var go = node.Rect.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Button>() is not { IsActiveAndEnabled: true, Focusable: true, Interactable: true } button)
            {
                continue;
            }
            var centre = node.Rect.WorldCentre;
            if (HandlerAt(centre) == button)
            {
                _reachable.Add(new Reachable(button, centre));
            }
        }
        _reachable.Sort(ReadingOrder);
    }

    private static readonly Comparison<Reachable> ReadingOrder = static (a, b) =>
    {
        // Buttons a few pixels apart in height read as one row.
        var rows = MathF.Round(b.Centre.Y / 8f).CompareTo(MathF.Round(a.Centre.Y / 8f));
        return rows != 0 ? rows : a.Centre.X.CompareTo(b.Centre.X);
    };

    private Button? First(FocusScope scope)
    {
        if (scope.LastFocus is { } last && IndexOf(last) >= 0)
        {
            return last;
        }
        if (scope.FirstFocus is { } first && IndexOf(first) >= 0)
        {
            return first;
        }
        return _reachable.Count > 0 ? _reachable[0].Button : null;
    }

    private int IndexOf(Button button)
    {
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (_reachable[i].Button == button)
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
        _focused = _reachable[next].Button;
    }

    /// <summary>An arrow: the nearest button that way, a sideways step counting double; none that way keeps the focus.</summary>
    private void Move(Vector2 direction)
    {
        var at = _focused is null ? -1 : IndexOf(_focused);
        if (at < 0)
        {
            Step(1);
            return;
        }
        var from = _reachable[at].Centre;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (button, centre) in _reachable)
        {
            var d = centre - from;
            var along = Vector2.Dot(d, direction);
            if (button == _focused || along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        _focused = best ?? _focused;
    }

    /// <summary>The ring round the focused button: a band of the ring's colour just outside it, edged dark on both sides.</summary>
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

    internal void RunAnimators(float delta)
    {
        if (_animators.Count == 0)
        {
            return;
        }
        var real = Scene.Time.RealDeltaTime;
        // A snapshot: an animator's pose may enable or disable others.
        _animatorPass.Clear();
        _animatorPass.AddRange(_animators);
        foreach (var animator in _animatorPass)
        {
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                animator.Advance(delta, real);
            }
            catch (Exception e)
            {
                Scene.Log.Warning($"Animator on '{animator.Name}' threw: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>The nearest enabled control at or above the topmost hit rectangle; none when the hit has none above it.</summary>
    private IPointerHandler? HandlerAt(Vector2 point)
    {
        var hit = TopmostAt(point, out _);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler { IsActiveAndEnabled: true } h)
                {
                    return h;
                }
            }
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private RectTransform? TopmostAt(Vector2 point, out int index)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var rect = _nodes[i].Rect;
            if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy || !TakesPointer(rect.GameObject))
            {
                continue;
            }
            if (rect.ContainsWorldPoint(point))
            {
                index = i;
                return rect;
            }
        }
        index = -1;
        return null;
    }

    private static bool TakesPointer(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } or IPointerHandler { IsActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static Color TintFor(Graphic graphic, GameObject go)
    {
        // A button tints its target graphic; most often that is the image on its own object.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsActiveAndEnabled: true } b && b.TargetGraphic == graphic)
            {
                return b.CurrentTint;
            }
        }
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true } b && b.TargetGraphic == graphic)
            {
                return b.CurrentTint;
            }
        }
        return Color.White;
    }

    private readonly record struct Node(RectTransform Rect, float Alpha);

    private readonly record struct Reachable(Button Button, Vector2 Centre);
}
