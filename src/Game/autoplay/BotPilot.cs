namespace OrbLegion.Game.Autoplay;

/// <summary>
/// The bot: reads the course when it shows, then before every frame plans the way ahead
/// (<see cref="Planner"/>) and plays its first steps with the finger, as a player would: held and
/// dragged to steer the sphere, lifted to spread, pressed again where the plan gathers. The game's
/// watch and the tools' bot both play through it; what to do at the win is theirs.
/// </summary>
public sealed class BotPilot
{
    /// <summary>The fastest drag, pixels a frame: a brisk swipe across the 540-pixel window in half a second.</summary>
    public const float MaxPixelsPerFrame = 16f;

    /// <summary>The plan drags no faster than this share of the fastest drag, so the finger can always keep up with it.</summary>
    private const float PlannedDrag = 0.6f;


    private readonly Planner _planner = new();
    private CourseMap? _map;
    private bool _down;
    private float _pointerX;
    private float _pointerY;
    private ArmyMode _mode = ArmyMode.Held;
    private float _modeSince;

    /// <summary>The plan of the last frame, for a tool that shows it.</summary>
    public Plan? LastPlan { get; private set; }

    /// <summary>Called before each frame of the run, from the first frame the course shows to the panel that ends it.</summary>
    public void Frame(BotView run)
    {
        var army = run.Army;
        var leader = run.Leader;
        var now = run.Frame * run.FrameDelta;
        if (run.Frame == 0)
        {
            _map = CourseMap.Read(run.Scene, army);
            Press(run, now);
            return;
        }
        if (_map is null || army.Failed || !army.Enabled)
        {
            return;
        }
        foreach (var hazard in _map.Hazards)
        {
            hazard.Observe();
        }
        var at = army.Transform.Position;
        var unitsPerPixel = leader.moveSensitivity * run.FrameDelta;
        // A finger that is down drags only as far as the screen's edges; one that is up can go down anywhere.
        var (reachMin, reachMax) = _down
            ? (at.X - (_pointerX * unitsPerPixel), at.X + ((run.Screen.Width - _pointerX) * unitsPerPixel))
            : (float.NegativeInfinity, float.PositiveInfinity);
        var state = new PlanState(
            at.X,
            at.Z,
            leader.speed,
            leader.pos.X - leader.movementRange,
            leader.pos.X + leader.movementRange,
            reachMin,
            reachMax,
            PlannedDrag * MaxPixelsPerFrame * leader.moveSensitivity,
            PlannedDrag * MaxPixelsPerFrame * 0.5f,
            _mode,
            now - _modeSince,
            army.levelEnd);
        var plan = _planner.Make(_map, ArmyShape.Of(army), state);
        LastPlan = plan;
        var mode = plan.Mode[1];
        if (mode == ArmyMode.Spread && !army.levelEnd)
        {
            if (_down)
            {
                run.Input.Release();
                _down = false;
                _mode = ArmyMode.Spread;
                _modeSince = now;
            }
            return;
        }
        if (!_down)
        {
            Press(run, now);
            return;
        }
        // Where the plan has the army when this frame is over (the leader moves in the frame it reads
        // the drag): this frame's share of the way to the plan's next slice.
        var ahead = Math.Clamp(leader.speed * run.FrameDelta / Planner.SliceLength, 0f, 1f);
        var target = at.X + ((plan.X[1] - at.X) * ahead);
        var want = (target - at.X) / unitsPerPixel;
        var move = Math.Clamp(want, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        _pointerX = Math.Clamp(_pointerX + move, 0f, run.Screen.Width);
        run.Input.MoveTo(_pointerX, _pointerY);
    }

    /// <summary>Puts the finger down where the band maps onto the screen, so a drag to either edge of the band stays on it.</summary>
    private void Press(BotView run, float now)
    {
        var leader = run.Leader;
        var unitsPerPixel = leader.moveSensitivity * run.FrameDelta;
        var offset = (run.Army.Transform.Position.X - leader.pos.X) / unitsPerPixel;
        _pointerX = Math.Clamp(run.RestPoint.X + offset, 2f, run.Screen.Width - 2f);
        _pointerY = run.RestPoint.Y;
        run.Input.PressAt(_pointerX, _pointerY);
        _down = true;
        _mode = ArmyMode.Held;
        _modeSince = now;
    }
}
