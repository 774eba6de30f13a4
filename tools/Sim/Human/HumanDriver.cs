using System.Numerics;
using OrbLegion.Game.Autoplay;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Human;

/// <summary>
/// A player as a person plays, not as the bot does. It knows a piece of the course only once the
/// screen has shown it (the main camera's projection: inside the frame, a few pixels across), and
/// acts a reaction time late on what it saw. Every so often it picks a place across the course,
/// weighing a couple of seconds of what it has seen ahead (keep clear of the hazards, go through
/// the loose balls, do not wander for nothing), and drags there with a finger that lags, misses a
/// little and shakes. It holds by default, lets go before a wall or a row of soft columns when the
/// wall feels near (each wall its own moment), and presses again a moment after the army is past
/// it, or at once when a hole or a hazard comes up. Its randomness is its own, from its seed, so
/// the game's run stays a function of its input; it plays through the scripted pointer only.
/// </summary>
public sealed class HumanDriver : Driver
{
    /// <summary>Lane spacing of the places it weighs across the band, units.</summary>
    private const float LaneStep = 0.25f;

    private const float BallRadius = 0.3f;

    /// <summary>What a way that ends the run costs, in balls.</summary>
    private const float Death = 1000f;

    /// <summary>A lost ball weighs more than a gathered one: a shrinking army ends the run.</summary>
    private const float LossWeight = 1.5f;

    /// <summary>Going through a wall by letting go is a small bother, not free: a side way round wins when it is as good.</summary>
    private const float WallBother = 1f;

    /// <summary>Balls of better a new place must promise before the player changes its mind.</summary>
    private const float Stickiness = 0.6f;

    /// <summary>The quickest a finger lifts after a press, or presses after a lift, seconds.</summary>
    private const float QuickestChange = 0.12f;

    private readonly GameRandom _random;
    private readonly Queue<(float At, bool Hold, float AimX)> _pending = new();
    private readonly HashSet<Vector3> _seenBalls = [];
    private List<SeenHazard> _hazards = [];
    private readonly HashSet<GateMark> _seenGates = [];
    private CourseMap? _map;

    private bool _down;
    private Vector2 _pointer;
    private float _fingerVelocity;
    private float _lastChange = float.NegativeInfinity;
    private (bool Hold, float AimX)? _acting;

    private float _lane;
    private float _aim;
    private float _then;
    private float _thenAim;
    private float _splitAt = float.PositiveInfinity;
    private float _nextChoice;

    private bool _wantHold = true;
    private readonly Dictionary<SeenHazard, float> _leads = [];
    private SeenHazard? _spreadFor;
    private float? _regripAt;

    /// <param name="seed">The player's own seed: its traits and every waver of its finger come from it.</param>
    public HumanDriver(int seed)
    {
        _random = new GameRandom(seed);
        Traits = HumanTraits.Draw(_random);
    }

    public override string Name => "human";

    /// <summary>Whether it taps claim when a run is won (a chapter played level after level needs it).</summary>
    public bool Claims { get; init; }

    public override bool ClaimsWin => Claims;

    public HumanTraits Traits { get; }

    /// <summary>What it means to do, as it last chose: the place across it aims the army at, and whether it holds.</summary>
    public (float AimX, bool Hold) Intent => (_pending.Count > 0 ? _pending.Last().AimX : _aim, _wantHold);

    /// <summary>How many pieces of the course it has seen so far.</summary>
    public int KnownHazards => _hazards.Count(h => h.Known);

    public override void Frame(RunView run)
    {
        var army = run.Army;
        var now = run.Frame * run.FrameDelta;
        if (run.Frame == 0)
        {
            _map = CourseMap.Read(run.Scene, army);
            _hazards = [.. _map.Hazards.Select(h => new SeenHazard(
                h,
                new Vector2(Traits.Judgement * HumanTraits.Gaussian(_random), 2f * Traits.Judgement * HumanTraits.Gaussian(_random)),
                1f + (Traits.PaceError * HumanTraits.Gaussian(_random))))];
            _lane = _aim = _then = _thenAim = army.Transform.Position.X;
            // The first touch starts the run: the finger goes down on the army and stays.
            Press(run, now);
            return;
        }
        if (_map is null || army.Failed || !army.Enabled)
        {
            return;
        }
        if (ScreenSight.Of(run.Scene, run.Screen) is { } sight)
        {
            Look(sight, now);
        }
        Think(run, now);
        Act(run, now);
    }

    /// <summary>Takes in what the screen shows now.</summary>
    private void Look(ScreenSight sight, float now)
    {
        foreach (var hazard in _hazards)
        {
            if (hazard.Known && !hazard.Moves)
            {
                continue;
            }
            var (min, max) = hazard.Bounds;
            if (sight.Shows(min, max))
            {
                hazard.Seen(now);
            }
        }
        foreach (var ball in _map!.LooseBalls())
        {
            if (!_seenBalls.Contains(ball) && sight.ShowsBall(ball, BallRadius))
            {
                _seenBalls.Add(ball);
            }
        }
        foreach (var gate in _map.Gates)
        {
            if (!_seenGates.Contains(gate))
            {
                var (min, max) = gate.Bounds;
                if (sight.Shows(min, max))
                {
                    _seenGates.Add(gate);
                }
            }
        }
    }

    /// <summary>Chooses what to do from what it knows now; the finger does it a reaction time later.</summary>
    private void Think(RunView run, float now)
    {
        var army = run.Army;
        var leader = run.Leader;
        var at = army.Transform.Position;
        var speed = MathF.Max(1f, leader.speed);
        // How far the army's balls reach from its centre, in each shape (the balls' own size apart).
        var held = army.Radius;
        var spread = SpreadReach(army);
        var (bandMin, bandMax) = (leader.pos.X - leader.movementRange, leader.pos.X + leader.movementRange);
        var lateral = 0.6f * Traits.DragSpeed * leader.moveSensitivity * run.FrameDelta;
        var count = army.LiveCount;

        if (!army.levelEnd && now >= _nextChoice)
        {
            _nextChoice = now + Traits.DecisionInterval;
            var start = Traits.Reaction + (_wantHold ? 0f : Traits.Regrip);
            var ahead = Ahead(at, speed, held);
            var split = Split(ahead, at, speed, held);
            var balls = BallsAhead(at, speed);
            if (now >= _splitAt)
            {
                // Past the first thing ahead: the second leg of the last choice is the place now.
                (_lane, _aim) = (_then, _thenAim);
            }
            // A place now, and where to go once past the first thing ahead: a player takes the
            // hazards one after another, and a place that is right for the first and hopeless for
            // the second is no good.
            (float Cost, float Then) Cost(float lane)
            {
                var best = (Cost: float.PositiveInfinity, Then: lane);
                for (var then = bandMin; then <= bandMax + 1e-3f; then += 2f * LaneStep)
                {
                    var way = new Way(at.X, lane, then, start, split, lateral);
                    var cost = WayCost(way, ahead, balls, at, speed, held, count, army.Radius, now) + (0.05f * MathF.Abs(then - lane));
                    if (cost < best.Cost)
                    {
                        best = (cost, then);
                    }
                }
                return best;
            }
            var stay = Cost(_lane);
            var (bestLane, bestThen, bestCost) = (_lane, stay.Then, stay.Cost);
            for (var lane = bandMin; lane <= bandMax + 1e-3f; lane += LaneStep)
            {
                var (cost, then) = Cost(lane);
                cost += (0.15f * MathF.Abs(lane - _lane)) + (Traits.Hesitation * HumanTraits.Gaussian(_random));
                if (cost < bestCost - Stickiness)
                {
                    (bestLane, bestThen, bestCost) = (lane, then, cost);
                }
            }
            if (bestLane != _lane)
            {
                _lane = bestLane;
                _aim = Math.Clamp(bestLane + (Traits.AimError * HumanTraits.Gaussian(_random)), bandMin, bandMax);
            }
            if (bestThen != _then)
            {
                _then = bestThen;
                _thenAim = Math.Clamp(bestThen + (Traits.AimError * HumanTraits.Gaussian(_random)), bandMin, bandMax);
            }
            _splitAt = now + split;
        }

        if (army.levelEnd)
        {
            _wantHold = true;
        }
        else if (_wantHold)
        {
            var wall = NextWall(at, speed, held, now);
            if (wall is not null)
            {
                // Each wall its own moment, chosen the first time it is the one ahead: the finger
                // means to come up that long before the wall, so the choice comes a reaction earlier.
                if (!_leads.TryGetValue(wall, out var lead))
                {
                    lead = Traits.Reaction + Math.Clamp(Traits.ReleaseLead + (0.15f * HumanTraits.Gaussian(_random)), 0.05f, 1.2f);
                    _leads[wall] = lead;
                }
                var ttc = (wall.Hazard.NearZ - (at.Z + held)) / speed;
                var through = wall.Kind == HazardKind.Counted ? Math.Min(wall.Hazard.Capacity, count) : count;
                // Spreading is worth it unless what the spread army would meet costs more than the wall.
                if (ttc <= lead && (SpreadCost(at, speed, spread, count, wall, now) < through * LossWeight || through >= count))
                {
                    _wantHold = false;
                    _spreadFor = wall;
                    _regripAt = null;
                }
            }
        }
        else
        {
            // Another wall soon after keeps the army spread.
            if (NextWall(at, speed, held, now) is { } next && next != _spreadFor
                && (next.Hazard.NearZ - (at.Z + held)) / speed <= Traits.Reaction + Traits.ReleaseLead)
            {
                _spreadFor = next;
                _regripAt = null;
            }
            var past = _spreadFor is null || at.Z - spread > _spreadFor.Hazard.FarZ + BallRadius;
            if (past && _regripAt is null)
            {
                _regripAt = now + Math.Clamp(Traits.Regrip + (0.08f * HumanTraits.Gaussian(_random)), 0.03f, 0.6f);
            }
            // Still in a wall, only a hole or a pit is worth pressing for: the balls that gather
            // through the wall would be taken by it.
            if (DangerAhead(at, speed, spread, now, past) || (past && now >= _regripAt))
            {
                _wantHold = true;
                _spreadFor = null;
            }
        }
        // The finger acts a reaction from now: by then it may be time for the second leg.
        _pending.Enqueue((now, _wantHold, now + Traits.Reaction < _splitAt ? _aim : _thenAim));
    }

    /// <summary>The finger does what was chosen a reaction time ago.</summary>
    private void Act(RunView run, float now)
    {
        while (_pending.Count > 0 && _pending.Peek().At <= now - Traits.Reaction)
        {
            var (_, hold, aim) = _pending.Dequeue();
            _acting = (hold, aim);
        }
        if (_acting is not { } act)
        {
            return;
        }
        var army = run.Army;
        var quick = now - _lastChange < QuickestChange;
        if (act.Hold && !_down)
        {
            if (!quick)
            {
                Press(run, now);
            }
            return;
        }
        if (!act.Hold && _down && !army.levelEnd)
        {
            if (!quick)
            {
                run.Input.Release();
                _down = false;
                _lastChange = now;
                _fingerVelocity = 0f;
            }
            return;
        }
        if (!_down)
        {
            return;
        }
        var leader = run.Leader;
        var unitsPerPixel = leader.moveSensitivity * run.FrameDelta;
        var want = (act.AimX - army.Transform.Position.X) / unitsPerPixel;
        var fastest = Traits.DragSpeed * run.FrameDelta;
        var closing = Math.Clamp(want * MathF.Min(1f, run.FrameDelta / Traits.FingerLag), -fastest, fastest);
        _fingerVelocity += (closing - _fingerVelocity) * 0.5f;
        var move = _fingerVelocity + (Traits.Tremor * HumanTraits.Gaussian(_random));
        _pointer.X = Math.Clamp(_pointer.X + move, 0f, run.Screen.Width);
        run.Input.MoveTo(_pointer.X, _pointer.Y);
    }

    /// <summary>Puts the finger down on the army as the screen shows it, give or take.</summary>
    private void Press(RunView run, float now)
    {
        var army = run.Army.Transform.Position;
        var x = run.RestPoint.X;
        if (ScreenSight.Of(run.Scene, run.Screen) is { } sight && sight.TryProject(army, out var pixel))
        {
            x = pixel.X;
        }
        x += 10f * HumanTraits.Gaussian(_random);
        var y = run.RestPoint.Y + (15f * HumanTraits.Gaussian(_random));
        _pointer = new Vector2(Math.Clamp(x, 6f, run.Screen.Width - 6f), Math.Clamp(y, 0f, run.Screen.Height));
        run.Input.PressAt(_pointer.X, _pointer.Y);
        _down = true;
        _lastChange = now;
        _fingerVelocity = 0f;
    }

    /// <summary>How far the spread army's rings reach from its centre.</summary>
    private static float SpreadReach(ExampleArmy army)
    {
        var reach = 0f;
        foreach (var p in army.Points)
        {
            reach = MathF.Max(reach, MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)));
        }
        return reach;
    }

    /// <summary>
    /// The way the army goes across when the player heads for a place: it keeps its place for the
    /// reaction, drags to <see cref="Lane"/> as fast as the finger goes, and from <see cref="Split"/>
    /// seconds on drags to <see cref="Then"/>.
    /// </summary>
    private readonly record struct Way(float From, float Lane, float Then, float Start, float Split, float Lateral)
    {
        public float X(float t)
        {
            var first = Towards(From, Lane, t - Start);
            return t <= Split ? first : Towards(Towards(From, Lane, Split - Start), Then, t - MathF.Max(Split, Start));
        }

        private float Towards(float from, float to, float seconds) =>
            seconds <= 0f ? from : from + Math.Clamp(to - from, -Lateral * seconds, Lateral * seconds);
    }

    /// <summary>The hazards it knows that lie within what it reads ahead and are not yet behind the army.</summary>
    private List<SeenHazard> Ahead(Vector3 at, float speed, float half)
    {
        var horizon = speed * Traits.LookAhead;
        return [.. _hazards.Where(hazard => hazard.Known && hazard.Kind != HazardKind.Fall
            && hazard.Hazard.FarZ + half >= at.Z - half && hazard.Hazard.NearZ - half <= at.Z + horizon)];
    }

    /// <summary>Seconds until the army is past the first of <paramref name="ahead"/>; the whole look ahead when there is none.</summary>
    private float Split(List<SeenHazard> ahead, Vector3 at, float speed, float half)
    {
        var split = Traits.LookAhead;
        foreach (var hazard in ahead)
        {
            var past = (hazard.Hazard.FarZ + half - at.Z) / speed;
            if (past > 0f)
            {
                split = MathF.Min(split, past);
            }
        }
        return split;
    }

    /// <summary>
    /// What <paramref name="way"/> would cost over the seconds it reads ahead, the army held: balls
    /// the hazards it knows would take (a pit, or a loss of the whole army, costs the run), a wall
    /// to let go through, less the loose balls it has seen on the way.
    /// </summary>
    private float WayCost(Way way, List<SeenHazard> ahead, List<(float T, float X)> balls, Vector3 at, float speed, float half, int count, float radius, float now)
    {
        var cost = 0f;
        foreach (var hazard in ahead)
        {
            var worst = Overlap(hazard, way.X, at.Z, speed, half, now, Traits.Margin, out var near);
            if (hazard.Kind is HazardKind.Counted or HazardKind.SphereColumn)
            {
                cost += worst > 0f ? WallBother : 0f;
                continue;
            }
            if (hazard.Kind == HazardKind.Collector)
            {
                cost += worst > 0f ? Death : near * 4f;
                continue;
            }
            var lost = count * worst;
            cost += (lost * LossWeight) + (lost >= count - 0.5f ? Death : 0f) + (near * 2f);
        }
        cost += GateCost(way, at, speed, count);
        var reach = (1.25f * radius) + BallRadius - 0.15f;
        var gained = 0;
        foreach (var (t, x) in balls)
        {
            if (MathF.Abs(way.X(t) - x) < reach)
            {
                gained++;
            }
        }
        return cost - (Traits.Greed * gained);
    }

    /// <summary>
    /// What the gates it has seen ahead would do on <paramref name="way"/>: the balls a plus or
    /// times gate brings count as gathered, a minus gate's as lost (the run, if it takes them all).
    /// Near a gate's side the player is not sure which way it goes and counts the worse.
    /// </summary>
    private float GateCost(Way way, Vector3 at, float speed, int count)
    {
        var cost = 0f;
        var horizon = speed * Traits.LookAhead;
        foreach (var gate in _seenGates)
        {
            var dz = gate.Z - at.Z;
            if (gate.Spent || dz < 0f || dz > horizon)
            {
                continue;
            }
            var x = way.X(dz / speed);
            var change = 0;
            foreach (var (min, max, value) in gate.Lanes)
            {
                if (x < min - Traits.Margin || x > max + Traits.Margin)
                {
                    continue;
                }
                var by = value.Apply(count, Game.Levels.PieceListChecks.MaxArmy) - count;
                if (x >= min + Traits.Margin && x <= max - Traits.Margin)
                {
                    change = by;
                    break;
                }
                change = Math.Min(change, by);
            }
            cost += change >= 0 ? -Traits.Greed * change : (-change * LossWeight) + (-change >= count ? Death : 0f);
        }
        return cost;
    }

    /// <summary>The loose balls it has seen within what it reads ahead: when the army comes level with each, and where across it lies.</summary>
    private List<(float T, float X)> BallsAhead(Vector3 at, float speed)
    {
        var horizon = speed * Traits.LookAhead;
        var balls = new List<(float T, float X)>();
        foreach (var ball in _map!.LooseBalls())
        {
            var dz = ball.Z - at.Z;
            if (dz >= -0.5f && dz <= horizon && _seenBalls.Contains(ball))
            {
                balls.Add((MathF.Max(0f, dz) / speed, ball.X));
            }
        }
        return balls;
    }

    /// <summary>
    /// The largest share across of the army (a footprint of half-width <paramref name="half"/> on the
    /// way <paramref name="x"/>) that the hazard would touch as the army passes it, from 0 to 1;
    /// <paramref name="near"/> says how close a miss came within <paramref name="margin"/>, 0 to 1.
    /// </summary>
    private float Overlap(SeenHazard hazard, Func<float, float> x, float z, float speed, float half, float now, float margin, out float near)
    {
        var h = hazard.Hazard;
        var spinner = hazard.Kind == HazardKind.Spinner;
        var reach = half + BallRadius;
        var t0 = MathF.Max(0f, (h.NearZ - reach - z) / speed);
        var t1 = (h.FarZ + reach - z) / speed;
        near = 0f;
        if (t1 < 0f)
        {
            return 0f;
        }
        var (groundMin, groundMax) = _map!.GroundSpan(h.Centre.Z);
        var worst = 0f;
        var steps = Math.Clamp((int)MathF.Ceiling((t1 - t0) / 0.04f), 1, 60);
        for (var i = 0; i <= steps; i++)
        {
            var t = t0 + ((t1 - t0) * i / steps);
            var ax = x(t);
            var az = z + (speed * t);
            // The part of it the army meets then, misjudged by how far off that part is now.
            var c = hazard.Expected(now, t, speed * t, groundMin, groundMax);
            float depth;
            if (spinner)
            {
                if (MathF.Abs(az - c.Z) > h.Radius + reach)
                {
                    continue;
                }
                var d = MathF.Sqrt(((ax - c.X) * (ax - c.X)) + ((az - c.Z) * (az - c.Z)));
                depth = h.Radius + reach - d;
            }
            else
            {
                if (MathF.Abs(az - c.Z) > h.HalfExtents.Z + reach)
                {
                    continue;
                }
                var lo = MathF.Max(ax - half, c.X - h.HalfExtents.X - BallRadius);
                var hi = MathF.Min(ax + half, c.X + h.HalfExtents.X + BallRadius);
                depth = hi - lo;
            }
            if (depth > 0f)
            {
                worst = MathF.Max(worst, MathF.Min(1f, depth / (2f * reach)));
            }
            else if (margin > 0f)
            {
                near = MathF.Max(near, 1f + (depth / margin));
            }
        }
        return worst;
    }

    /// <summary>The nearest wall or row of soft columns it knows that the held army, heading for its place, would run into.</summary>
    private SeenHazard? NextWall(Vector3 at, float speed, float half, float now)
    {
        SeenHazard? best = null;
        float X(float t) => _aim;
        foreach (var hazard in _hazards)
        {
            if (!hazard.Known || hazard.Kind is not (HazardKind.Counted or HazardKind.SphereColumn))
            {
                continue;
            }
            var h = hazard.Hazard;
            if (h.FarZ + half < at.Z - half || h.NearZ - half > at.Z + (speed * Traits.LookAhead))
            {
                continue;
            }
            if (hazard.Kind == HazardKind.Counted && h.Capacity == 0)
            {
                continue;
            }
            if (Overlap(hazard, X, at.Z, speed, half, now, 0f, out _) > 0f && (best is null || h.NearZ < best.Hazard.NearZ))
            {
                best = hazard;
            }
        }
        return best;
    }

    /// <summary>What letting go now would cost on the straight way until the army is past <paramref name="wall"/>: holes, pits and columns the spread army meets.</summary>
    private float SpreadCost(Vector3 at, float speed, float half, int count, SeenHazard wall, float now)
    {
        float X(float t) => at.X;
        var until = wall.Hazard.FarZ + half;
        var cost = 0f;
        foreach (var hazard in _hazards)
        {
            if (!hazard.Known || hazard.Kind is HazardKind.Counted or HazardKind.SphereColumn)
            {
                continue;
            }
            var h = hazard.Hazard;
            if (h.FarZ + half < at.Z - half || h.NearZ - half > until)
            {
                continue;
            }
            var worst = Overlap(hazard, X, at.Z, speed, half, now, 0f, out _);
            cost += hazard.Kind == HazardKind.Collector && worst > 0f ? Death : count * worst * LossWeight;
        }
        return cost;
    }

    /// <summary>Whether the spread army, going straight, is about to meet a hole, a pit or a column it must hold or steer for.</summary>
    private bool DangerAhead(Vector3 at, float speed, float half, float now, bool pastWall)
    {
        float X(float t) => at.X;
        foreach (var hazard in _hazards)
        {
            if (!hazard.Known || hazard.Kind is HazardKind.Counted or HazardKind.SphereColumn
                || (!pastWall && hazard.Kind is not (HazardKind.Fall or HazardKind.Collector)))
            {
                continue;
            }
            var h = hazard.Hazard;
            // The finger is to be down that long before a hole, earlier for a piece to steer round.
            var lead = Traits.Reaction + Traits.HoldLead + (hazard.Kind == HazardKind.Fall ? 0f : 0.3f);
            if (h.FarZ + half < at.Z - half || h.NearZ - half > at.Z + (speed * lead))
            {
                continue;
            }
            if (Overlap(hazard, X, at.Z, speed, half, now, 0f, out _) > 0f)
            {
                return true;
            }
        }
        return false;
    }
}
