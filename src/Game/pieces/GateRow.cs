using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Game.Pieces;

/// <summary>
/// A row of gates across the course (one gate, or a pair to choose from): when the army's centre
/// crosses the row's line inside a gate, that gate acts once and the whole row is spent. A plus
/// gate brings its balls, a times gate as many as make the army that many times its live count,
/// all appearing in the gate and joining in one go through the army's own join; a minus gate
/// takes balls of the army as an obstacle would (the last to join first). No gate acts on an army
/// that has failed or is in the water. Lanes are across the row, from its middle.
/// </summary>
public sealed class GateRow : Behaviour
{
    /// <summary>How far behind the line, along the course, the new balls appear.</summary>
    public const float AppearDepth = 1.5f;

    private const float BallRadius = 0.3f;

    /// <summary>How many of the balls a gate or wall takes go in a burst of their colour; the rest just vanish.</summary>
    public const int Bursts = 40;

    internal IReadOnlyList<GateLane> lanes = [];

    /// <summary>Each lane's look, to show which was taken and that the row is spent.</summary>
    internal IReadOnlyList<GateLook> looks = [];

    private ExampleArmy? _army;
    private float _lastZ = float.NaN;

    /// <summary>The lanes across the row, from its middle.</summary>
    public IReadOnlyList<GateLane> Lanes => lanes;

    /// <summary>Whether the army has gone past the row: no gate of it acts again.</summary>
    public bool Spent { get; private set; }

    /// <summary>The lane the army went through, or null (not yet, or past the row beside every gate).</summary>
    public int? Taken { get; private set; }

    /// <summary>Balls the taken gate brought (less than it says when the army was at its limit) or took.</summary>
    public int Moved { get; private set; }

    /// <summary>Raised once, when the army goes through a gate of the row: the lane and the balls it brought or took.</summary>
    public event Action<int, int>? Opened;

    protected override void OnPhysicsStep()
    {
        if (Spent)
        {
            return;
        }
        if (!_army.Alive())
        {
            _army = FindFirst<ExampleArmy>();
            if (_army is null)
            {
                return;
            }
        }
        var army = _army;
        var at = army.Transform.Position;
        var line = Transform.Position.Z;
        var last = _lastZ;
        _lastZ = at.Z;
        // The level end does not stop a gate: a big army's probe meets the level end's zone some
        // metres before its centre does, and a gate or wall standing just before it still counts.
        if (army.Failed || !army.Enabled || float.IsNaN(last) || last >= line || at.Z < line)
        {
            return;
        }
        Spent = true;
        var x = at.X - Transform.Position.X;
        for (var i = 0; i < lanes.Count; i++)
        {
            if (x >= lanes[i].MinX && x <= lanes[i].MaxX)
            {
                Open(army, i);
                break;
            }
        }
        for (var i = 0; i < looks.Count; i++)
        {
            looks[i].Spend(i == Taken);
        }
    }

    private void Open(ExampleArmy army, int lane)
    {
        Taken = lane;
        var value = lanes[lane].Value;
        var live = army.LiveCount;
        var after = value.Apply(live, Math.Max(live, PieceListChecks.MaxArmy));
        Log.Message($"GATE {value}: {live} -> {after}");
        if (after >= live)
        {
            Moved = after - live;
            Bring(army, lanes[lane], Moved);
        }
        else
        {
            Moved = Take(army, live - after);
        }
        Opened?.Invoke(lane, Moved);
    }

    /// <summary>Makes <paramref name="count"/> balls in the gate, spread over its opening, and lets the army take them in at once.</summary>
    private void Bring(ExampleArmy army, GateLane lane, int count)
    {
        if (count <= 0 || army._unitPrefab is not { } ball)
        {
            return;
        }
        var origin = Transform.Position;
        var y = origin.Y + BallRadius;
        var width = MathF.Max(0.2f, lane.Width - 0.6f);
        var balls = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            // A low-discrepancy spread over the opening: even at any count, the same every run.
            var u = Fraction((i + 0.5f) * 0.618034f);
            var v = (i + 0.5f) / count;
            var at = new Vector3(origin.X + lane.MinX + 0.3f + (u * width), y, origin.Z - (v * AppearDepth));
            // Made under the army, where each ball finds it at once, not by a search of the whole level.
            balls.Add(Instantiate(ball, at, Quaternion.Identity, army.Transform));
        }
        army.AddNewSpheres(balls);
    }

    /// <summary>Takes <paramref name="count"/> live balls of the army, the last to join first, as an obstacle takes them; how many it took.</summary>
    private int Take(ExampleArmy army, int count)
    {
        var taken = 0;
        var roster = army._spawnedUnits;
        var lost = new HashSet<GameObject>(army._destroyedUnits);
        for (var k = roster.Count - 1; k >= 0 && taken < count; k--)
        {
            var go = roster[k];
            if (go.IsDestroyed || !go.ActiveSelf || lost.Contains(go) || go.GetComponent<Player>() is not { } player)
            {
                continue;
            }
            // A burst for each of the first few: a wall of hundreds would fill the air with sparks.
            if (taken < Bursts)
            {
                player.DestroyBall(Transform);
            }
            else
            {
                army.DestroySphere(go, Transform);
            }
            taken++;
        }
        return taken;
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
