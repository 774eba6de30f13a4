using System.Numerics;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// Chooses the way ahead as a player weighs it: the course in front of the army is cut into slices
/// along Z and cells across the band, every cell of every slice gets what it would cost in each
/// shape (balls the hazards there would take from the sphere or from the rings, less the loose
/// balls gathered there), and a search backwards from the far end finds the cheapest way, as fast
/// across as a finger drags, straight on while spread, with time to change shape.
/// </summary>
public sealed class Planner
{
    public const float SliceLength = 0.5f;
    public const float CellWidth = 0.25f;

    /// <summary>How far ahead the bot looks: about four seconds of the course at the start speed.</summary>
    public const int Slices = 80;

    public const float BallRadius = 0.3f;

    /// <summary>Room kept to a hazard's side beyond touching, as a player keeps clear of an edge.</summary>
    public const float Margin = 0.25f;

    /// <summary>Seconds from a release until the balls stand on their rings, and until their agents walk (before that a barrier takes them).</summary>
    public const float SpreadingSeconds = 0.3f;

    public const float ScatterSeconds = 0.1f;

    /// <summary>A lost ball weighs more than a gathered one: an army that shrinks to nothing ends the run.</summary>
    private const float LossWeight = 1.5f;

    private const float GainWeight = 1f;

    /// <summary>The cost of a way that ends the run.</summary>
    private const float Death = 10_000f;

    /// <summary>A slight leaning to the held shape, which can still steer, and to going straight.</summary>
    private const float SpreadBias = 0.004f;

    /// <summary>A move later costs a little more than the same move now: in place early, as a player gets there.</summary>
    private const float MoveBias = 0.001f;

    /// <summary>A held cell the finger cannot drag to from where it is down: it would have to lift, and spread.</summary>
    private const float OutOfReach = 50f;

    /// <summary>How many times a way is searched again when the balls it gathers would make the army too wide for a pit.</summary>
    private const int Repairs = 3;

    private readonly List<Hazard> _collectors = [];

    private int _cells;
    private float _bandMin;
    private float[] _heldLoss = [];
    private float[] _spreadLoss = [];
    private float[] _heldBarrier = [];
    private float[] _spreadBarrier = [];
    private float[] _fall = [];
    private float[] _death = [];
    private float[] _gain = [];
    private float[] _gathered = [];
    private float[] _deathBefore = [];
    private float[] _scratch = [];
    private float[] _diff = [];
    private readonly float[] _time = new float[Slices];
    private readonly float[] _speed = new float[Slices];
    private readonly int[] _reach = new int[Slices];
    private readonly bool[] _heldOnly = new bool[Slices];
    private float[] _value = [];
    private float[] _next = [];
    private int[] _choice = [];

    public Plan Make(CourseMap map, ArmyShape shape, PlanState state)
    {
        Prepare(map, shape, state);
        _collectors.Clear();
        foreach (var hazard in map.Hazards)
        {
            if (hazard.FarZ + 30f < state.Z || hazard.NearZ > state.Z + (Slices * SliceLength) + 30f)
            {
                continue;
            }
            switch (hazard.Kind)
            {
                case HazardKind.Counted:
                case HazardKind.SphereColumn:
                    Accumulate(map, hazard, shape, shape.Held, true, state, _heldBarrier);
                    Accumulate(map, hazard, shape, shape.Spread, false, state, _spreadBarrier);
                    break;
                case HazardKind.Fall:
                    Accumulate(map, hazard, shape, shape.Spread, false, state, _fall);
                    break;
                case HazardKind.Collector:
                    _collectors.Add(hazard);
                    ArmyEnters(hazard, shape.Radius, state);
                    Accumulate(map, hazard, shape, shape.Held, true, state, _heldLoss);
                    Accumulate(map, hazard, shape, shape.Spread, false, state, _spreadLoss);
                    break;
                default:
                    Accumulate(map, hazard, shape, shape.Held, true, state, _heldLoss);
                    Accumulate(map, hazard, shape, shape.Spread, false, state, _spreadLoss);
                    break;
            }
        }
        Gather(map, shape, state);
        Gates(map, shape, state);
        Array.Copy(_gain, _gathered, _gain.Length);
        var plan = Search(state);
        // The search weighs the pits for the army as it is; a way that gathers on the approach to
        // one makes it wider when it gets there. Walk the way with the army growing: where it would
        // touch a pit, widen that pit by the growth and search again, and if no way gets past the
        // wider pit, leave the balls before it lying instead.
        for (var repair = 0; repair < Repairs && plan.Cost < Death && Grown(plan, shape, state) is { } fatal; repair++)
        {
            Array.Copy(_death, _deathBefore, _death.Length);
            ArmyEnters(fatal.Collector, fatal.Radius, state);
            var wider = Search(state);
            if (wider.Cost < Death)
            {
                plan = wider;
                continue;
            }
            Array.Copy(_deathBefore, _death, _death.Length);
            for (var i = 0; i < fatal.Slice * _cells; i++)
            {
                _gain[i] = -MathF.Abs(_gain[i]);
            }
            plan = Search(state);
        }
        return plan;
    }

    /// <summary>
    /// The first slice at which the army, grown by what <paramref name="plan"/> gathers, touches a
    /// pit, with the pit and the army's radius there; null when it never does.
    /// </summary>
    private (int Slice, Hazard Collector, float Radius)? Grown(Plan plan, ArmyShape shape, PlanState state)
    {
        if (_collectors.Count == 0)
        {
            return null;
        }
        var count = (float)shape.Count;
        for (var s = 0; s < Slices; s++)
        {
            var cell = Cell(plan.X[s]);
            count += _gathered[(s * _cells) + cell];
            var radius = MathF.Max(shape.Radius, ExampleArmy.RadiusFor((int)count));
            var reach = radius + CollectorMargin;
            var z = state.Z + (s * SliceLength);
            foreach (var collector in _collectors)
            {
                if (z > collector.NearZ - reach && z < collector.FarZ + reach
                    && plan.X[s] > collector.MinX - reach && plan.X[s] < collector.MaxX + reach)
                {
                    return (s, collector, radius);
                }
            }
        }
        return null;
    }

    private int Cell(float x) => Math.Clamp((int)MathF.Round((x - _bandMin) / CellWidth), 0, _cells - 1);

    private float CellX(int c) => _bandMin + (c * CellWidth);

    private void Prepare(CourseMap map, ArmyShape shape, PlanState state)
    {
        var cells = Math.Max(1, (int)MathF.Floor(((state.BandMax - state.BandMin) / CellWidth) + 1e-3f) + 1);
        if (cells != _cells)
        {
            _cells = cells;
            var size = Slices * cells;
            _heldLoss = new float[size];
            _spreadLoss = new float[size];
            _heldBarrier = new float[size];
            _spreadBarrier = new float[size];
            _fall = new float[size];
            _death = new float[size];
            _gain = new float[size];
            _gathered = new float[size];
            _deathBefore = new float[size];
            _scratch = new float[size];
            _diff = new float[cells + 1];
        }
        _bandMin = state.BandMin;
        Array.Clear(_heldLoss);
        Array.Clear(_spreadLoss);
        Array.Clear(_heldBarrier);
        Array.Clear(_spreadBarrier);
        Array.Clear(_fall);
        Array.Clear(_death);
        Array.Clear(_gain);

        // Seconds to each slice at the speeds the course will set, and how many cells a finger can
        // drag the leader across in that slice.
        var t = 0f;
        var probe = 1.25f * shape.Radius;
        for (var s = 0; s < Slices; s++)
        {
            var z = state.Z + (s * SliceLength);
            var speed = MathF.Max(1f, map.SpeedAt(z + probe, state.Z + probe, state.Speed));
            _speed[s] = speed;
            _time[s] = t;
            t += SliceLength / speed;
            var atEnd = state.LevelEnd || z + probe >= map.LevelEndZ;
            _heldOnly[s] = atEnd;
            var lateral = atEnd ? state.LevelEndLateralSpeed : state.LateralSpeed;
            _reach[s] = Math.Max(1, (int)MathF.Round(lateral * SliceLength / speed / CellWidth));
        }
    }

    /// <summary>
    /// Adds what <paramref name="hazard"/> takes of the balls at <paramref name="balls"/> into
    /// <paramref name="into"/>, slice by slice: a ball level with the hazard in a slice counts for the
    /// share of its passage that slice is, in every cell that puts it inside across.
    /// </summary>
    private void Accumulate(CourseMap map, Hazard hazard, ArmyShape shape, Vector3[] balls, bool held, PlanState state, float[] into)
    {
        if (balls.Length == 0)
        {
            return;
        }
        Array.Clear(_scratch);
        var any = false;
        var minOz = balls[0].Z;
        var maxOz = balls[^1].Z;
        var ground = map.GroundTop(hazard.Centre.X, hazard.Centre.Z);
        var centreY = ground + shape.Radius;
        var spinner = hazard.Kind == HazardKind.Spinner;
        var reachZ = spinner ? hazard.Radius + BallRadius : hazard.HalfExtents.Z + BallRadius;
        var weight = SliceLength / (2f * reachZ);
        for (var s = 0; s < Slices; s++)
        {
            var zs = state.Z + (s * SliceLength);
            if (zs + maxOz < hazard.NearZ - BallRadius - 0.5f || zs + minOz > hazard.FarZ + BallRadius + 0.5f)
            {
                continue;
            }
            var c = hazard.At(_time[s]);
            var (first, end) = ArmyShape.Between(balls, c.Z - reachZ - zs, c.Z + reachZ - zs);
            if (first == end)
            {
                continue;
            }
            var (spanMin, spanMax) = held ? (float.NegativeInfinity, float.PositiveInfinity) : map.GroundSpan(c.Z);
            spanMin += BallRadius;
            spanMax -= BallRadius;
            Array.Clear(_diff);
            var row = false;
            for (var k = first; k < end; k++)
            {
                var b = balls[k];
                if (held)
                {
                    var y = centreY + b.Y;
                    if (y + BallRadius < hazard.MinY || y - BallRadius > hazard.MaxY)
                    {
                        continue;
                    }
                }
                float lo, hi;
                if (spinner)
                {
                    var dz = zs + b.Z - c.Z;
                    var chord = MathF.Sqrt(MathF.Max(0f, (reachZ * reachZ) - (dz * dz))) + Margin;
                    (lo, hi) = (c.X - chord, c.X + chord);
                }
                else
                {
                    (lo, hi) = (c.X - hazard.HalfExtents.X - BallRadius - Margin, c.X + hazard.HalfExtents.X + BallRadius + Margin);
                }
                // A spread ball whose point lies past the ground's edge walks along the edge instead.
                if (hi < spanMin || lo > spanMax)
                {
                    continue;
                }
                var first2 = lo <= spanMin ? float.NegativeInfinity : lo - b.X;
                var last2 = hi >= spanMax ? float.PositiveInfinity : hi - b.X;
                row |= AddRange(first2, last2, weight);
            }
            if (!row)
            {
                continue;
            }
            any = true;
            var acc = 0f;
            var at = s * _cells;
            for (var cell = 0; cell < _cells; cell++)
            {
                acc += _diff[cell];
                _scratch[at + cell] = acc;
            }
        }
        if (!any)
        {
            return;
        }
        var capacity = hazard.Capacity;
        for (var cell = 0; cell < _cells; cell++)
        {
            var total = 0f;
            var firstSlice = -1;
            for (var s = 0; s < Slices; s++)
            {
                var v = _scratch[(s * _cells) + cell];
                if (v > 0f && firstSlice < 0)
                {
                    firstSlice = s;
                }
                total += v;
            }
            if (firstSlice < 0)
            {
                continue;
            }
            var scale = total > capacity ? capacity / total : 1f;
            for (var s = firstSlice; s < Slices; s++)
            {
                into[(s * _cells) + cell] += _scratch[(s * _cells) + cell] * scale;
            }
            // A hazard that would take the whole army ends the run (in the shape it was weighed for).
            if (total * scale >= shape.Count - 0.5f)
            {
                into[(firstSlice * _cells) + cell] += Death / LossWeight;
            }
        }
    }

    /// <summary>Adds <paramref name="weight"/> to every cell whose x lies in [lo, hi]; false when none does.</summary>
    private bool AddRange(float lo, float hi, float weight)
    {
        var first = float.IsNegativeInfinity(lo) ? 0 : (int)MathF.Ceiling((lo - _bandMin) / CellWidth);
        var last = float.IsPositiveInfinity(hi) ? _cells - 1 : (int)MathF.Floor((hi - _bandMin) / CellWidth);
        first = Math.Max(first, 0);
        last = Math.Min(last, _cells - 1);
        if (first > last)
        {
            return false;
        }
        _diff[first] += weight;
        _diff[last + 1] -= weight;
        return true;
    }

    /// <summary>Room kept between the army's body and a pit.</summary>
    private const float CollectorMargin = 0.25f;

    /// <summary>The army's own body touching a collector ends the run, in either shape.</summary>
    private void ArmyEnters(Hazard collector, float radius, PlanState state)
    {
        var r = radius + CollectorMargin;
        for (var s = 0; s < Slices; s++)
        {
            var zs = state.Z + (s * SliceLength);
            if (zs < collector.NearZ - r || zs > collector.FarZ + r)
            {
                continue;
            }
            for (var cell = 0; cell < _cells; cell++)
            {
                var x = CellX(cell);
                if (x > collector.MinX - r && x < collector.MaxX + r)
                {
                    _death[(s * _cells) + cell] += Death;
                }
            }
        }
    }

    /// <summary>A loose ball joins when the probe under the army reaches it: counted in the slice the army passes it.</summary>
    private void Gather(CourseMap map, ArmyShape shape, PlanState state)
    {
        var probe = (1.25f * shape.Radius) + BallRadius;
        var reach = MathF.Sqrt(MathF.Max(0.01f, (probe * probe) - (BallRadius * BallRadius))) - 0.1f;
        foreach (var ball in map.LooseBalls())
        {
            var s = (int)MathF.Round((ball.Z - state.Z) / SliceLength);
            if (s < 0 || s >= Slices)
            {
                continue;
            }
            for (var cell = 0; cell < _cells; cell++)
            {
                if (MathF.Abs(CellX(cell) - ball.X) < reach)
                {
                    _gain[(s * _cells) + cell] += 1f;
                }
            }
        }
    }

    /// <summary>Room kept inside a gate's sides, so a finger a little off still goes through the gate meant.</summary>
    private const float GateMargin = 0.3f;

    /// <summary>
    /// A gate acts in the slice the army's centre crosses its line: in the cells inside a gate, a
    /// plus or times gate counts as the balls it brings (gathered), a minus gate as the balls it
    /// takes from either shape (lost), and as the run's end when it takes them all. A cell on a
    /// gate's edge could go either way: it counts the worse.
    /// </summary>
    private void Gates(CourseMap map, ArmyShape shape, PlanState state)
    {
        foreach (var gate in map.Gates)
        {
            if (gate.Spent)
            {
                continue;
            }
            var s = (int)MathF.Ceiling((gate.Z - state.Z) / SliceLength);
            if (s < 0 || s >= Slices)
            {
                continue;
            }
            var row = s * _cells;
            for (var cell = 0; cell < _cells; cell++)
            {
                var x = CellX(cell);
                var change = 0;
                foreach (var (min, max, value) in gate.Lanes)
                {
                    if (x < min - GateMargin || x > max + GateMargin)
                    {
                        continue;
                    }
                    var by = value.Apply(shape.Count, Game.Levels.PieceListChecks.MaxArmy) - shape.Count;
                    // Well inside, the gate's own; near its side, the worse of it and what lies beside.
                    if (x >= min + GateMargin && x <= max - GateMargin)
                    {
                        change = by;
                        break;
                    }
                    change = Math.Min(change, by);
                }
                if (change > 0)
                {
                    _gain[row + cell] += change;
                }
                else if (change < 0)
                {
                    _heldLoss[row + cell] -= change;
                    _spreadLoss[row + cell] -= change;
                    if (-change >= shape.Count)
                    {
                        _death[row + cell] += Death;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The cheapest way from the army's state, searched backwards from the far end. A state is the
    /// cell, the shape, and how many slices the shape has lasted (up to the slices a change takes):
    /// a shape still changing is open to the hazards of both.
    /// </summary>
    private Plan Search(PlanState state)
    {
        var settle = Math.Max(2, (int)MathF.Ceiling(SpreadingSeconds * _speed[0] / SliceLength));
        var scatter = Math.Max(1, (int)MathF.Ceiling(ScatterSeconds * _speed[0] / SliceLength));
        var ages = settle + 1;
        var states = ages * 2 * _cells;
        if (_value.Length != states)
        {
            _value = new float[states];
            _next = new float[states];
        }
        if (_choice.Length != states * Slices)
        {
            _choice = new int[states * Slices];
        }
        Array.Clear(_next);
        for (var s = Slices - 1; s >= 0; s--)
        {
            var d = _reach[s];
            var row = s * _cells;
            var moveBias = MoveBias * (1f + (4f * s / Slices));
            for (var age = 0; age < ages; age++)
            {
                var nextAge = Math.Min(age + 1, settle);
                for (var m = 0; m < 2; m++)
                {
                    for (var cell = 0; cell < _cells; cell++)
                    {
                        var i = row + cell;
                        var index = State(age, m, cell);
                        float cost;
                        if (m == 0)
                        {
                            cost = age >= settle
                                ? _heldLoss[i] + _heldBarrier[i]
                                : MathF.Max(_heldLoss[i], _spreadLoss[i]) + MathF.Max(_heldBarrier[i], _spreadBarrier[i]);
                        }
                        else
                        {
                            cost = age >= settle
                                ? _spreadLoss[i] + _fall[i]
                                : MathF.Max(_heldLoss[i], _spreadLoss[i]) + _fall[i] + (age < scatter ? _heldBarrier[i] : 0f);
                            cost += SpreadBias;
                        }
                        var total = (cost * LossWeight) + _death[i] - (_gain[i] * GainWeight);
                        if (m == 1 && _heldOnly[s])
                        {
                            total += Death;
                        }
                        if (m == 0 && (CellX(cell) < state.ReachMin || CellX(cell) > state.ReachMax))
                        {
                            total += OutOfReach;
                        }
                        float best;
                        int choice;
                        if (s == Slices - 1)
                        {
                            best = 0f;
                            choice = -1;
                        }
                        else if (m == 0)
                        {
                            best = float.PositiveInfinity;
                            choice = -1;
                            var left = Math.Max(0, cell - d);
                            var right = Math.Min(_cells - 1, cell + d);
                            for (var c2 = left; c2 <= right; c2++)
                            {
                                var j = State(nextAge, 0, c2);
                                var v = _next[j] + (moveBias * Math.Abs(c2 - cell));
                                if (v < best)
                                {
                                    best = v;
                                    choice = j;
                                }
                            }
                            if (age >= settle)
                            {
                                var j = State(0, 1, cell);
                                if (_next[j] < best)
                                {
                                    best = _next[j];
                                    choice = j;
                                }
                            }
                        }
                        else
                        {
                            choice = State(nextAge, 1, cell);
                            best = _next[choice];
                            if (age >= settle)
                            {
                                var j = State(0, 0, cell);
                                if (_next[j] < best)
                                {
                                    best = _next[j];
                                    choice = j;
                                }
                            }
                        }
                        _value[index] = total + best;
                        _choice[(s * states) + index] = choice;
                    }
                }
            }
            (_value, _next) = (_next, _value);
        }

        // Walk the choices forward from where the army stands.
        var startAge = Math.Min(settle, (int)MathF.Floor(state.SecondsInMode * _speed[0] / SliceLength));
        var at = State(startAge, state.Mode == ArmyMode.Held ? 0 : 1, Cell(state.X));
        var planCost = _next[at];
        var xs = new float[Slices];
        var modes = new ArmyMode[Slices];
        for (var s = 0; s < Slices; s++)
        {
            var cell = at % _cells;
            var m = (at / _cells) % 2;
            xs[s] = CellX(cell);
            modes[s] = m == 0 ? ArmyMode.Held : ArmyMode.Spread;
            var next = _choice[(s * states) + at];
            if (next < 0)
            {
                for (var r = s + 1; r < Slices; r++)
                {
                    xs[r] = xs[s];
                    modes[r] = modes[s];
                }
                break;
            }
            at = next;
        }
        return new Plan(xs, modes, planCost);
    }

    private int State(int age, int mode, int cell) => (((age * 2) + mode) * _cells) + cell;
}
