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
public sealed partial class UiSystem : SceneService
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _animatorPass = [];
    private readonly List<Node> _nodes = [];
    private int _registrations;
    private IPointerHandler? _pressed;
    private Screen _screen = null!;

    protected override void OnAttached() => _screen = Scene.Host.Get<Screen>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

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
}
