using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Walks its object over the scene's <see cref="NavSurface"/> to <see cref="Destination"/> (the
/// nearest reachable point when the destination is off the surface), keeps apart from nearby
/// agents and holds the object at the surface height. Enabling it snaps the object to the nearest
/// surface point; a disabled agent moves nothing. Positions written by code while it is enabled
/// are taken as its new position.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private enum Route
    {
        None,
        Straight,
        Path,
    }

    // Sized for a typical route up front, so the first path of a crowd does not allocate in the frame.
    private readonly List<Vector2> _corners = new(8);
    private Route _route;
    private int _cornerIndex;
    private int _pathGoalCell = -1;
    private bool _searchPending;
    private bool _pathPartial;

    private bool _hasDestination;
    private bool _destinationDirty;
    private bool _destinationValid = true;
    private bool _warnedDestination;
    private bool _warnedPosition;
    private string? _warnedSetting;
    private Vector3 _destination;
    private long _goalKey = long.MinValue;
    private int _goalRegion = -1;
    private int _goalCell = -1;
    private Vector2 _goal;

    private bool _onSurface;
    private int _surfaceVersion = -1;
    private NavSurface? _surface;
    private int _writtenVersion = int.MinValue;
    private Vector2 _position;
    private Vector2 _stepStart;
    private int _cell = -1;
    private int _region = -1;
    private Vector2 _velocity;
    private Vector2 _actualVelocity;

    internal int SystemIndex = -1;

    /// <summary>Top walking speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity changes, units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the object turns to face where it walks, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of its goal.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How close other agents may come; 0 takes no part in keeping apart.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slows down on the last leg so the agent stops on its goal instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turns the object (yaw only) towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is, keeping its destination; it brakes to a stop.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent was last sent (as given; it walks to the nearest reachable point of it).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent has a reachable goal to walk to, straight or by a searched path.</summary>
    public bool HasPath => _route != Route.None && _destinationValid;

    /// <summary>True when the searched path stops short of the goal (the search ran out of budget).</summary>
    public bool IsPathPartial => _route == Route.Path && _pathPartial;

    /// <summary>Distance left to walk along the route to the goal; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }
            if (_route == Route.Straight)
            {
                return Vector2.Distance(_position, _goal);
            }
            var total = Vector2.Distance(_position, _corners[_cornerIndex]);
            for (var i = _cornerIndex + 1; i < _corners.Count; i++)
            {
                total += Vector2.Distance(_corners[i - 1], _corners[i]);
            }
            return total;
        }
    }

    /// <summary>How the agent moved in the last navigation update, units per second (horizontal).</summary>
    public Vector3 Velocity => new(_actualVelocity.X, 0f, _actualVelocity.Y);

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. A target that is not a number is refused with
    /// one warning, and the agent stands still until it is given a valid one.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target))
        {
            _destinationValid = false;
            if (!_warnedDestination)
            {
                _warnedDestination = true;
                Log.Warning($"NavAgent on '{Name}': destination {target} is not a number; the agent waits for a valid one.");
            }
            return false;
        }
        _warnedDestination = false;
        if (!_destinationValid)
        {
            _destinationValid = true;
            _destinationDirty = true;
        }
        if (_hasDestination && target == _destination)
        {
            return true;
        }
        _destination = target;
        _hasDestination = true;
        _destinationDirty = true;
        return true;
    }

    /// <summary>Moves the agent to the surface point nearest <paramref name="position"/> at once, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Warning($"NavAgent on '{Name}': warp to {position} is not a number; ignored.");
            return false;
        }
        var grid = Scene.GetService<NavigationSystem>().Grid;
        if (grid is null || !SettingsValid() || !Snap(grid, position))
        {
            return false;
        }
        _velocity = Vector2.Zero;
        Commit(grid, 0f);
        return true;
    }

    protected override void OnEnabled()
    {
        var system = Scene.GetService<NavigationSystem>();
        system.AddAgent(this);
        _writtenVersion = int.MinValue;
        _velocity = Vector2.Zero;
        _actualVelocity = Vector2.Zero;
        if (_hasDestination)
        {
            _destinationDirty = true;
        }
        // Snap at once, so the object stands on the surface from the moment it is switched on.
        if (system.Surface is { Grid: { } grid } surface && TrySync(surface, grid))
        {
            Commit(grid, 0f);
        }
    }

    protected override void OnDisabled()
    {
        Scene.FindService<NavigationSystem>()?.RemoveAgent(this);
        _velocity = Vector2.Zero;
        _actualVelocity = Vector2.Zero;
        _searchPending = false;
    }

    internal Vector2 PlanarPosition => _position;

    internal Vector2 PlanarVelocity => _velocity;

    /// <summary>Reads what code changed, re-aims, steers and moves; false when the agent sits this update out.</summary>
    internal bool Prepare(NavigationSystem system, NavSurface surface, NavGrid grid, float dt)
    {
        if (!TrySync(surface, grid))
        {
            return false;
        }
        if (!_destinationValid)
        {
            _velocity = Vector2.Zero;
            _actualVelocity = Vector2.Zero;
            return false;
        }
        if (_destinationDirty)
        {
            ReAim(grid);
        }
        if (_searchPending && system.TryTakeSearch())
        {
            RunSearch(system, grid);
        }
        Steer(grid, dt);
        _stepStart = _position;
        Move(grid, _velocity * dt, adjustVelocity: true);
        return true;
    }

    /// <summary>Takes the push from its neighbours, writes the object's pose.</summary>
    internal void Finish(NavGrid grid, Vector2 push, float dt)
    {
        if (push != Vector2.Zero)
        {
            Move(grid, push, adjustVelocity: false);
        }
        _actualVelocity = dt > 0f ? (_position - _stepStart) / dt : Vector2.Zero;
        Commit(grid, dt);
    }

    /// <summary>Brings the agent in line with its transform and the current bake; false when it cannot run.</summary>
    private bool TrySync(NavSurface surface, NavGrid grid)
    {
        if (!SettingsValid())
        {
            _velocity = Vector2.Zero;
            _actualVelocity = Vector2.Zero;
            return false;
        }
        var surfaceChanged = surface != _surface || surface.Version != _surfaceVersion;
        var t = Transform;
        if (!surfaceChanged && t.Version == _writtenVersion && _onSurface)
        {
            return true;
        }
        var p = t.Position;
        if (!IsFinite(p))
        {
            if (!_warnedPosition)
            {
                _warnedPosition = true;
                Log.Warning($"NavAgent on '{Name}': position {p} is not a number; the agent is ignored until it is given a valid one.");
            }
            _onSurface = false;
            return false;
        }
        _warnedPosition = false;
        if (surfaceChanged)
        {
            _surface = surface;
            _surfaceVersion = surface.Version;
            // Everything worked out on the old bake is void.
            _goalKey = long.MinValue;
            _route = Route.None;
            _corners.Clear();
            _searchPending = false;
            _destinationDirty = _hasDestination;
        }
        if (!Snap(grid, p))
        {
            return false;
        }
        if (_hasDestination)
        {
            _destinationDirty = true;
        }
        return true;
    }

    /// <summary>False, with one warning per fault, while a setting is not a number: it would poison the pose or freeze the agent unseen.</summary>
    private bool SettingsValid()
    {
        var (setting, value) =
            !float.IsFinite(Speed) ? ("speed", Speed)
            : !float.IsFinite(Acceleration) ? ("acceleration", Acceleration)
            : !float.IsFinite(AngularSpeed) ? ("angular speed", AngularSpeed)
            : !float.IsFinite(StoppingDistance) ? ("stopping distance", StoppingDistance)
            : !float.IsFinite(BaseOffset) ? ("base offset", BaseOffset)
            : (null, 0f);
        if (setting is null)
        {
            _warnedSetting = null;
            return true;
        }
        if (_warnedSetting != setting)
        {
            _warnedSetting = setting;
            Log.Warning($"NavAgent on '{Name}': {setting} {value} is not a number; the agent stands still until it is given a valid one.");
        }
        return false;
    }

    private bool Snap(NavGrid grid, Vector3 p)
    {
        var i = grid.FindNearest(p.X, p.Z);
        if (i < 0)
        {
            _onSurface = false;
            return false;
        }
        _position = grid.ClampIntoCell(i, new Vector2(p.X, p.Z));
        _cell = i;
        _region = grid.RegionOf(i);
        _onSurface = true;
        return true;
    }

    private void ReAim(NavGrid grid)
    {
        _destinationDirty = false;
        if (!_hasDestination)
        {
            return;
        }
        var key = CellKey(grid, _destination);
        if (key != _goalKey || _goalRegion != _region)
        {
            // The nearest reachable cell only changes with the destination's cell.
            _goalKey = key;
            _goalRegion = _region;
            _goalCell = grid.FindNearest(_destination.X, _destination.Z, _region);
        }
        if (_goalCell < 0)
        {
            _route = Route.None;
            return;
        }
        _goal = grid.ClampIntoCell(_goalCell, new Vector2(_destination.X, _destination.Z));
        if (grid.IsLineClear(_position, _goal))
        {
            _route = Route.Straight;
            _searchPending = false;
            return;
        }
        if (_route == Route.Path && _pathPartial && _pathGoalCell == _goalCell)
        {
            // A route cut short by the search budget stays as it is until the goal moves to another cell.
            return;
        }
        if (_route == Route.Path && !_pathPartial && _cornerIndex < _corners.Count - 1
            && (_pathGoalCell == _goalCell || grid.IsLineClear(_corners[^2], _goal)))
        {
            // The route still holds: only its last leg moves with the goal.
            _corners[^1] = _goal;
            _pathGoalCell = _goalCell;
            return;
        }
        _searchPending = true;
        if (_route == Route.None)
        {
            // Until a search is granted, head for the goal and slide along whatever is in the way.
            _route = Route.Straight;
        }
    }

    private void RunSearch(NavigationSystem system, NavGrid grid)
    {
        _searchPending = false;
        if (system.Pathfinder.Search(grid, _position, _goal, system.MaxSearchNodes, _corners))
        {
            _route = Route.Path;
            _cornerIndex = 0;
            _pathGoalCell = _goalCell;
            _pathPartial = Vector2.DistanceSquared(_corners[^1], _goal) > 1e-6f;
        }
        else
        {
            _route = Route.Straight;
            _corners.Clear();
        }
    }

    private void Steer(NavGrid grid, float dt)
    {
        if (_route == Route.None || IsStopped || !_hasDestination)
        {
            _velocity = MoveTowards(_velocity, Vector2.Zero, Acceleration * dt);
            return;
        }
        Vector2 target;
        bool last;
        if (_route == Route.Path)
        {
            var reach = MathF.Max(grid.CellSize * 0.5f, Speed * dt);
            while (_cornerIndex < _corners.Count - 1
                && (Vector2.DistanceSquared(_position, _corners[_cornerIndex]) <= reach * reach
                    || (Vector2.DistanceSquared(_position, _corners[_cornerIndex]) < 1f && grid.IsLineClear(_position, _corners[_cornerIndex + 1]))))
            {
                _cornerIndex++;
            }
            target = _corners[_cornerIndex];
            last = _cornerIndex == _corners.Count - 1;
        }
        else
        {
            target = _goal;
            last = true;
        }
        var toTarget = target - _position;
        var distance = toTarget.Length();
        var speed = MathF.Max(Speed, 0f);
        if (last)
        {
            var left = distance - StoppingDistance;
            if (left <= 1e-4f)
            {
                _velocity = Vector2.Zero;
                return;
            }
            if (AutoBraking)
            {
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * left));
            }
            // Never step past the stopping point.
            speed = MathF.Min(speed, left / dt);
        }
        var desired = distance > 1e-6f ? toTarget * (speed / distance) : Vector2.Zero;
        _velocity = MoveTowards(_velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (last)
        {
            var cap = (distance - StoppingDistance) / dt;
            var v = _velocity.Length();
            if (v > cap)
            {
                _velocity *= cap / v;
            }
        }
    }

    /// <summary>Moves by <paramref name="delta"/> where the surface allows, sliding along blocked cells.</summary>
    private void Move(NavGrid grid, Vector2 delta, bool adjustVelocity)
    {
        if (delta == Vector2.Zero || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            return;
        }
        var next = _position + delta;
        if (!grid.IsLineClear(_position, next))
        {
            var alongX = new Vector2(next.X, _position.Y);
            var alongZ = new Vector2(_position.X, next.Y);
            if (delta.X != 0f && grid.IsLineClear(_position, alongX))
            {
                next = alongX;
                if (adjustVelocity)
                {
                    _velocity.Y = 0f;
                }
            }
            else if (delta.Y != 0f && grid.IsLineClear(_position, alongZ))
            {
                next = alongZ;
                if (adjustVelocity)
                {
                    _velocity.X = 0f;
                }
            }
            else
            {
                if (adjustVelocity)
                {
                    _velocity = Vector2.Zero;
                }
                return;
            }
        }
        _position = next;
        _cell = grid.IndexAt(next.X, next.Y);
    }

    private void Commit(NavGrid grid, float dt)
    {
        var t = Transform;
        var y = grid.SampleHeight(_cell, _position) + BaseOffset;
        var world = new Vector3(_position.X, y, _position.Y);
        if (t.Version != _writtenVersion || t.Position != world)
        {
            t.Position = world;
        }
        if (UpdateRotation && dt > 0f && _velocity.LengthSquared() > 1e-4f)
        {
            var f = t.Forward;
            var yaw = MathF.Atan2(f.X, f.Z);
            var want = MathF.Atan2(_velocity.X, _velocity.Y);
            var turn = want - yaw;
            turn -= MathF.Round(turn / (2f * MathF.PI)) * 2f * MathF.PI;
            var max = MathF.Max(AngularSpeed, 0f) * (MathF.PI / 180f) * dt;
            turn = Math.Clamp(turn, -max, max);
            if (turn != 0f)
            {
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + turn);
            }
        }
        _writtenVersion = t.Version;
    }

    private static long CellKey(NavGrid grid, Vector3 p)
    {
        var cx = (long)Math.Clamp(MathF.Floor((p.X - grid.OriginX) / grid.CellSize), int.MinValue, int.MaxValue);
        var cz = (long)Math.Clamp(MathF.Floor((p.Z - grid.OriginZ) / grid.CellSize), int.MinValue, int.MaxValue);
        return (cx << 32) ^ (cz & 0xFFFFFFFFL);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + (d * (maxDelta / len));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
