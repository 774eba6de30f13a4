using System.Numerics;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.Runner;

namespace OrbLegion.Game.Teaching;

/// <summary>
/// The hand on the first level: while the run goes it shows the first of hold, drag and let go
/// that the player has not yet done, with a line saying what it does, until each has been done
/// once; each is stored when done, so the hand does not come back once all three are. It watches
/// the finger the leader reads and only draws: it never takes a press.
/// </summary>
public sealed class HandHint : Behaviour
{
    /// <summary>A hold counts once the finger has stayed down this long in the run, seconds.</summary>
    public const float HoldSeconds = 0.3f;

    /// <summary>A drag counts once the held finger has gone this far sideways, as a share of the frame's width.</summary>
    public const float DragShare = 0.06f;

    public const float FadeSeconds = 0.3f;

    /// <summary>How far the drawn finger swings either side while it shows a drag, reference units.</summary>
    public const float Swing = 170f;

    // How high the hand lifts off the screen when it lets go, reference units.
    private const float Lift = 80f;

    internal CleanPlayer? leader;
    internal ExampleArmy? army;
    internal RectTransform? root;
    internal RectTransform? hand;
    internal RectTransform? ring;
    internal RectTransform? track;
    internal UiText? caption;

    /// <summary>Where the finger touches, in the root's units from its bottom middle.</summary>
    internal Vector2 touch;

    /// <summary>The hand's finger tip from the hand's centre, reference units.</summary>
    internal Vector2 tipOffset;

    private bool _looked;
    private bool _firstLevel;
    private bool _hold;
    private bool _drag;
    private bool _letGo;
    private float _held;
    private float _pressX = float.NaN;
    private float _loop;
    private float _alpha;
    private Step _shown = Step.None;

    /// <summary>The step the hand shows, or none while it is out of sight.</summary>
    public Step Showing => _alpha > 0f ? _shown : Step.None;

    public enum Step
    {
        None,
        Hold,
        Drag,
        LetGo,
    }

    /// <summary>The step to show next: the first not done, in the gesture's order.</summary>
    public Step Next => !_hold ? Step.Hold : !_drag ? Step.Drag : !_letGo ? Step.LetGo : Step.None;

    public static string CaptionFor(Step step) => step switch
    {
        Step.Hold => "HOLD to roll up",
        Step.Drag => "DRAG to steer",
        Step.LetGo => "LET GO to spread out",
        _ => "",
    };

    protected override void OnCreated() => Fade(0f);

    protected override void OnFrame()
    {
        if (!_looked)
        {
            _looked = true;
            _firstLevel = GameManager.Instance is { levelID: 0 } or null && leader.Alive();
            _hold = Taught.Is(TeachingKeys.Hold);
            _drag = Taught.Is(TeachingKeys.Drag);
            _letGo = Taught.Is(TeachingKeys.LetGo);
            if (!_firstLevel || Next == Step.None)
            {
                Fade(0f);
                Enabled = false;
                return;
            }
        }
        var dt = Time.DeltaTime;
        var running = Running();
        if (running)
        {
            Watch(dt);
        }
        var next = Next;
        if (next != _shown && next != Step.None)
        {
            _shown = next;
            _loop = 0f;
            caption?.Text = CaptionFor(next);
        }
        var target = running && next != Step.None ? 1f : 0f;
        if (_alpha != target)
        {
            var step = dt / FadeSeconds;
            Fade(target > _alpha ? Math.Min(target, _alpha + step) : Math.Max(target, _alpha - step));
        }
        if (next == Step.None && _alpha <= 0f)
        {
            // Taught: the hand has gone for good.
            _shown = Step.None;
            Enabled = false;
            return;
        }
        if (_alpha > 0f)
        {
            _loop += dt;
            Pose(_shown, _loop);
        }
    }

    /// <summary>What the finger did this frame, as the leader reads it.</summary>
    private void Watch(float dt)
    {
        var input = Input;
        var x = input.MousePosition.X;
        if (input.GetMouseButton(0))
        {
            _held += dt;
            if (_held >= HoldSeconds)
            {
                Done(ref _hold, TeachingKeys.Hold);
            }
            if (float.IsFinite(x))
            {
                if (input.GetMouseButtonDown(0) || float.IsNaN(_pressX))
                {
                    _pressX = x;
                }
                var width = Scene.Host.Get<Screen>().Width;
                if (MathF.Abs(x - _pressX) >= DragShare * Math.Max(width, 1))
                {
                    Done(ref _drag, TeachingKeys.Drag);
                }
            }
        }
        else
        {
            if (input.GetMouseButtonUp(0) && _held >= HoldSeconds)
            {
                Done(ref _letGo, TeachingKeys.LetGo);
            }
            _held = 0f;
            _pressX = float.NaN;
        }
    }

    private static void Done(ref bool step, string key)
    {
        if (!step)
        {
            step = true;
            Taught.Mark(key);
        }
    }

    /// <summary>The hand, its ring and the drag's track at <paramref name="t"/> seconds into the step's loop.</summary>
    private void Pose(Step step, float t)
    {
        float x = 0f, lift = 0f, ringScale = 0f, ringAlpha = 0f, trackAlpha = 0f;
        switch (step)
        {
            case Step.Hold:
                {
                    // Down, a long press that fills the ring, up again.
                    var u = t % 2f;
                    lift = u < 0.35f ? Lift * (1f - Ease(u / 0.35f)) : u < 1.45f ? 0f : Lift * Ease(Math.Min(1f, (u - 1.45f) / 0.35f));
                    if (u >= 0.35f && u < 1.6f)
                    {
                        var grow = Math.Clamp((u - 0.35f) / 1.1f, 0f, 1f);
                        ringScale = 0.55f + (0.45f * Ease(grow));
                        ringAlpha = 0.95f * (u < 1.45f ? 1f : 1f - ((u - 1.45f) / 0.15f));
                    }
                    break;
                }
            case Step.Drag:
                {
                    // Held down, swinging from side to side.
                    var u = t % 2.4f;
                    x = Swing * MathF.Sin(u / 2.4f * MathF.Tau);
                    ringScale = 0.6f;
                    ringAlpha = 0.8f;
                    trackAlpha = 1f;
                    break;
                }
            case Step.LetGo:
                {
                    // Held a moment, then lifted off, the ring bursting as the army would spread.
                    var u = t % 2f;
                    if (u < 0.7f)
                    {
                        ringScale = 0.9f;
                        ringAlpha = 0.95f;
                    }
                    else if (u < 1.3f)
                    {
                        var k = (u - 0.7f) / 0.6f;
                        lift = Lift * Ease(Math.Min(1f, k * 1.6f));
                        ringScale = 0.9f + (1.1f * Ease(k));
                        ringAlpha = 0.95f * (1f - k);
                    }
                    else
                    {
                        lift = u < 1.65f ? Lift : Lift * (1f - Ease((u - 1.65f) / 0.35f));
                    }
                    break;
                }
        }
        var tip = touch + new Vector2(x, lift);
        if (hand is not null)
        {
            var scale = 1f + (lift / 600f);
            hand.AnchoredPosition = tip - (tipOffset * scale);
            hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (ring is not null)
        {
            ring.AnchoredPosition = touch + new Vector2(x, 0f);
            ring.Transform.LocalScale = new Vector3(ringScale, ringScale, 1f);
            ring.Alpha = ringAlpha;
        }
        track?.Alpha = trackAlpha;
    }

    private bool Running() => leader.Alive() && leader.IsRunning && !(army.Alive() && (army.Failed || army.levelEnd));

    private static float Ease(float v) => 1f - ((1f - v) * (1f - v));

    private void Fade(float alpha)
    {
        _alpha = alpha;
        if (root is null)
        {
            return;
        }
        root.Alpha = alpha;
        var active = alpha > 0f;
        if (root.GameObject.ActiveSelf != active)
        {
            root.GameObject.SetActive(active);
        }
    }
}
