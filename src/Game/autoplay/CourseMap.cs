using System.Numerics;
using OrbLegion.Game.Pieces;
using OrbLegion.Platform;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// The course as a player reads it from the screen, taken from the scene of the level shown: the
/// ground, the loose balls (layer 6), every obstacle by its component (counted, unlimited,
/// patrolling, spinning), the fall zones (tag "Fall"), the collectors, the rails, the level end
/// and the water. Only what lies ahead changes: balls join, patrols move, barriers fill up.
/// </summary>
public sealed class CourseMap
{
    private readonly List<(Vector3 Min, Vector3 Max)> _ground = [];
    private readonly List<GameObject> _looseBalls = [];

    private CourseMap()
    {
    }

    public IReadOnlyList<Hazard> Hazards => _hazards;

    /// <summary>The rows of gates, in course order.</summary>
    public IReadOnlyList<GateMark> Gates => _gates;

    private readonly List<GateMark> _gates = [];

    private readonly List<Hazard> _hazards = [];

    /// <summary>Z of each rail start and rail end, in course order.</summary>
    public List<float> RailStarts { get; } = [];

    public List<float> RailEnds { get; } = [];

    /// <summary>Z where the level end begins: from there the army is held in its sphere.</summary>
    public float LevelEndZ { get; private set; } = float.PositiveInfinity;

    public float WaterZ { get; private set; } = float.PositiveInfinity;

    public static CourseMap Read(Scene scene, ExampleArmy army)
    {
        var map = new CourseMap();
        var inArmy = army._spawnedUnits.ToHashSet();
        var patrolColumns = new HashSet<GameObject>();
        foreach (var patrol in scene.FindAll<PatrolObstacle>())
        {
            if (patrol.obstacle is not { } column || patrol.Point1 is not { } from || patrol.Point2 is not { } to
                || column.GameObject.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            patrolColumns.Add(column.GameObject);
            var lift = box.WorldCenter - column.Position;
            map._hazards.Add(Hazard.Patrol(box, from.Position + lift, to.Position + lift, patrol.patrollingTime));
        }
        foreach (var obstacle in scene.FindAll<CountedObstacle>())
        {
            var go = obstacle.GameObject;
            if (patrolColumns.Contains(go) || go.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            if (go.GetComponent<Rotate>() is not null)
            {
                // The bar sweeps a disc about its post: its half-length, and half its thickness.
                var half = box.Size * go.Transform.LossyScale * 0.5f;
                map._hazards.Add(Hazard.Spinner(go.Transform.Position, MathF.Max(half.X, half.Z) + MathF.Min(half.X, half.Z), MathF.Abs(half.Y)));
                continue;
            }
            var kind = obstacle.CollisionCountEnabled ? HazardKind.Counted : obstacle.AgentEnabled ? HazardKind.SphereColumn : HazardKind.Column;
            map._hazards.Add(Hazard.Box(kind, box, obstacle));
        }
        foreach (var row in scene.FindAll<GateRow>())
        {
            if (row.GameObject.ActiveInHierarchy)
            {
                map._gates.Add(new GateMark(row));
            }
        }
        map._gates.Sort((a, b) => a.Z.CompareTo(b.Z));
        foreach (var collector in scene.FindAll<GarbageCollector>())
        {
            if (collector.GameObject.GetComponent<BoxCollider>() is { } box)
            {
                map._hazards.Add(Hazard.Box(HazardKind.Collector, box));
            }
        }
        foreach (var go in scene.EnumerateDepthFirst())
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }
            var box = go.GetComponent<BoxCollider>();
            if (go.Tag == GameTags.Fall && box is not null)
            {
                map._hazards.Add(Hazard.Box(HazardKind.Fall, box));
            }
            switch (go.Layer)
            {
                case GameLayers.LooseBall when go.GetComponent<Player>() is not null && !inArmy.Contains(go):
                    map._looseBalls.Add(go);
                    break;
                case GameLayers.Ground when box is not null:
                    map._ground.Add((box.WorldCenter - box.WorldHalfExtents, box.WorldCenter + box.WorldHalfExtents));
                    break;
                case GameLayers.RailStart when box is not null:
                    map.RailStarts.Add(box.WorldCenter.Z - box.WorldHalfExtents.Z);
                    break;
                case GameLayers.RailEnd when box is not null:
                    map.RailEnds.Add(box.WorldCenter.Z - box.WorldHalfExtents.Z);
                    break;
                case GameLayers.LevelEnd when box is not null:
                    map.LevelEndZ = MathF.Min(map.LevelEndZ, box.WorldCenter.Z - box.WorldHalfExtents.Z);
                    break;
                case GameLayers.Water when box is not null:
                    map.WaterZ = MathF.Min(map.WaterZ, box.WorldCenter.Z - box.WorldHalfExtents.Z);
                    break;
            }
        }
        map.RailStarts.Sort();
        map.RailEnds.Sort();
        map.SortSpeedChanges();
        return map;
    }

    /// <summary>Loose balls still lying on the course (not yet joined), with where they lie.</summary>
    public IEnumerable<Vector3> LooseBalls()
    {
        foreach (var ball in _looseBalls)
        {
            if (!ball.IsDestroyed && ball.ActiveInHierarchy && ball.Layer == GameLayers.LooseBall)
            {
                yield return ball.Transform.Position;
            }
        }
    }

    /// <summary>The top of the ground under (x, z), or of the nearest ground before z over a gap.</summary>
    public float GroundTop(float x, float z)
    {
        var best = float.NegativeInfinity;
        var before = float.NegativeInfinity;
        var beforeZ = float.NegativeInfinity;
        foreach (var (min, max) in _ground)
        {
            if (z >= min.Z && z <= max.Z && x >= min.X && x <= max.X)
            {
                best = MathF.Max(best, max.Y);
            }
            else if (max.Z < z && max.Z > beforeZ)
            {
                beforeZ = max.Z;
                before = max.Y;
            }
        }
        return float.IsFinite(best) ? best : before;
    }

    /// <summary>How far across the ground reaches at z: where spread balls bunch up when their points lie past the edge.</summary>
    public (float Min, float Max) GroundSpan(float z)
    {
        var lo = float.PositiveInfinity;
        var hi = float.NegativeInfinity;
        foreach (var (min, max) in _ground)
        {
            if (z >= min.Z && z <= max.Z)
            {
                lo = MathF.Min(lo, min.X);
                hi = MathF.Max(hi, max.X);
            }
        }
        return lo <= hi ? (lo, hi) : (float.NegativeInfinity, float.PositiveInfinity);
    }

    /// <summary>
    /// The leader's speed at z, from its speed now at <paramref name="fromZ"/>: 12.5 on rails, 20
    /// after them, 15 from the level end on, as the army sets it.
    /// </summary>
    public float SpeedAt(float z, float fromZ, float speedNow)
    {
        if (z >= LevelEndZ)
        {
            return 15f;
        }
        var speed = speedNow;
        // The zones between here and z change the speed in course order.
        foreach (var (at, to) in _speedChanges)
        {
            if (at > z)
            {
                break;
            }
            if (at > fromZ)
            {
                speed = to;
            }
        }
        return speed;
    }

    private readonly List<(float Z, float Speed)> _speedChanges = [];

    private void SortSpeedChanges()
    {
        _speedChanges.AddRange(RailStarts.Select(z => (z, 12.5f)));
        _speedChanges.AddRange(RailEnds.Select(z => (z, 20f)));
        _speedChanges.Sort((a, b) => a.Z.CompareTo(b.Z));
    }
}
