using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace OrbLegion.Platform;

/// <summary>
/// Finds the trigger pairs touching at this step. Jitter2 makes no contacts for triggers (see
/// <see cref="ContactFilter"/>), so they are found here after each step, from the colliders'
/// current world boxes. Only colliders that changed since the last step (moved, turned trigger,
/// changed layer or body, joined) look for pairs: two that are both as they were touch as they
/// did, so such a pair of the last step is kept untested, and such a pair that did not touch still
/// does not. Balls lying still on the course cost nothing then. Owns each collider's
/// <see cref="TriggerSnapshot"/>.
/// </summary>
internal sealed class TriggerPairFinder
{
    /// <summary>Triggers times boxes past which a grid beats testing every trigger against every box.</summary>
    private const int GridPairs = 16384;

    private const int GridBoxes = 128;

    private readonly List<Collider> _colliders;
    private readonly int[] _layerMasks;
    private readonly TriggerPairs _pairs;
    private readonly ColliderBoxes _movingBoxes = new();
    private readonly ColliderBoxes _staticBoxes = new();

    /// <summary>The layer masks' version at the last trigger pass.</summary>
    private int _masksSeen;

    /// <summary>Looks among <paramref name="colliders"/> (in registration order) for the pairs of <paramref name="pairs"/>.</summary>
    public TriggerPairFinder(List<Collider> colliders, int[] layerMasks, TriggerPairs pairs)
    {
        _colliders = colliders;
        _layerMasks = layerMasks;
        _pairs = pairs;
    }

    /// <summary>
    /// Hands the pair set the pairs found at this step, after marking the still ones kept; a change
    /// of <paramref name="layerMasksVersion"/> has every pair tested afresh.
    /// </summary>
    public void Find(int layerMasksVersion)
    {
        if (GatherBoxes(_pairs.Stamp, layerMasksVersion, out var movingProbes, out var staticProbes))
        {
            IndexWhenCrowded(movingProbes, staticProbes);
            _pairs.KeepStill();
            // The changed colliders from the groups, whose arrays hold what the tests read: pairs
            // are found in any order and kept sorted, so the order here changes nothing that is delivered.
            FindPairs(_movingBoxes, moving: true);
            FindPairs(_staticBoxes, moving: false);
            _movingBoxes.Clear();
            _staticBoxes.Clear();
        }
    }

    /// <summary>
    /// Takes every collider with a Jitter2 body and a valid shape into the box groups, noting which
    /// of them changed since the last step, and how many of those there are in each group; false
    /// when there is no trigger to test.
    /// </summary>
    private bool GatherBoxes(int stamp, int layerMasksVersion, out int movingProbes, out int staticProbes)
    {
        var colliders = _colliders;
        var triggers = 0;
        var movingTriggers = 0;
        movingProbes = 0;
        staticProbes = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && c.Body is { Jitter: not null } body)
            {
                triggers++;
                if (body.Rigidbody is not null)
                {
                    movingTriggers++;
                }
            }
        }
        if (triggers == 0)
        {
            return false;
        }
        var masksChanged = layerMasksVersion != _masksSeen;
        _masksSeen = layerMasksVersion;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Body is not { Jitter: not null } body)
            {
                continue;
            }
            var moving = body.Rigidbody is not null;
            // Static colliders only ever pair with a trigger that moves, unless they are triggers themselves.
            if (!moving && movingTriggers == 0 && !c.IsTrigger)
            {
                continue;
            }
            ref readonly var g = ref c.CurrentGeometry();
            if (!g.Valid)
            {
                continue;
            }
            var layer = body.Object.Layer;
            var trigger = c.IsTrigger;
            ref var seen = ref c.TriggerSeen;
            var changed = masksChanged || seen.Step != stamp - 1 || seen.GeometryStamp != c.GeometryStamp
                || seen.Layer != layer || seen.WasTrigger != trigger || seen.Body != body || seen.Moving != moving;
            seen.Step = stamp;
            seen.GeometryStamp = c.GeometryStamp;
            seen.Layer = layer;
            seen.WasTrigger = trigger;
            seen.Body = body;
            seen.Moving = moving;
            seen.Changed = changed;
            (moving ? _movingBoxes : _staticBoxes).Add(c, body, g, changed);
            if (changed)
            {
                if (moving)
                {
                    movingProbes++;
                }
                else
                {
                    staticProbes++;
                }
            }
        }
        _movingBoxes.PadLanes();
        _staticBoxes.PadLanes();
        return true;
    }

    /// <summary>Lays the boxes out in grids when so many colliders look among so many boxes that testing every pair costs more.</summary>
    private void IndexWhenCrowded(int movingProbes, int staticProbes)
    {
        // A few dozen boxes are quicker to compare eight at a time than to look up in cells.
        if (_movingBoxes.Count >= GridBoxes && (long)(movingProbes + staticProbes) * _movingBoxes.Count >= GridPairs)
        {
            _movingBoxes.Grid.Index(_movingBoxes);
        }
        if (_staticBoxes.Count >= GridBoxes && (long)movingProbes * _staticBoxes.Count >= GridPairs)
        {
            _staticBoxes.Grid.Index(_staticBoxes);
        }
    }

    /// <summary>Every changed collider of the group looks for its pairs, trigger or not: a still trigger does not look.</summary>
    private void FindPairs(ColliderBoxes group, bool moving)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (!group.Changed[i])
            {
                continue;
            }
            var probe = new Probe(group.Ids[i], group.Bodies[i], group.Layers[i], group.IsTrigger[i]);
            ref readonly var g = ref group.Colliders[i].Geometry;
            ScanGroup(in probe, in g, _movingBoxes);
            // Static colliders only ever pair with a collider that moves.
            if (moving)
            {
                ScanGroup(in probe, in g, _staticBoxes);
            }
        }
    }

    /// <summary>What the tests need of the collider looking for its pairs.</summary>
    private readonly record struct Probe(int Id, PhysicsBody Body, int Layer, bool IsTrigger);

    private void ScanGroup(in Probe probe, in ColliderGeometry g, ColliderBoxes group)
    {
        if (group.Grid.Indexed && ScanCells(in probe, in g, group))
        {
            return;
        }
        var minX = Vector256.Create(g.Min.X);
        var minY = Vector256.Create(g.Min.Y);
        var minZ = Vector256.Create(g.Min.Z);
        var maxX = Vector256.Create(g.Max.X);
        var maxY = Vector256.Create(g.Max.Y);
        var maxZ = Vector256.Create(g.Max.Z);
        ref var gMinX = ref MemoryMarshal.GetArrayDataReference(group.MinX);
        ref var gMinY = ref MemoryMarshal.GetArrayDataReference(group.MinY);
        ref var gMinZ = ref MemoryMarshal.GetArrayDataReference(group.MinZ);
        ref var gMaxX = ref MemoryMarshal.GetArrayDataReference(group.MaxX);
        ref var gMaxY = ref MemoryMarshal.GetArrayDataReference(group.MaxY);
        ref var gMaxZ = ref MemoryMarshal.GetArrayDataReference(group.MaxZ);
        var count = group.Count;
        for (var i = 0; i < count; i += Vector256<float>.Count)
        {
            var at = (nuint)i;
            // Boxes that touch count as overlapping, as the exact tests below do.
            var hit = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref gMinX, at), maxX)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref gMaxX, at), minX)
                & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref gMinY, at), maxY)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref gMaxY, at), minY)
                & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref gMinZ, at), maxZ)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref gMaxZ, at), minZ);
            var bits = hit.ExtractMostSignificantBits();
            while (bits != 0)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                TestCandidate(in probe, in g, group, i + lane);
            }
        }
    }

    /// <summary>The boxes in the grid cells under the trigger's box, and the wide ones; false when the trigger spans too many cells to be worth it.</summary>
    private bool ScanCells(in Probe probe, in ColliderGeometry g, ColliderBoxes group)
    {
        const float maxCells = 36f;
        var grid = group.Grid;
        var cell = grid.Cell;
        var span = ((g.Max.X - g.Min.X) / cell + 1f) * ((g.Max.Z - g.Min.Z) / cell + 1f);
        if (!(span <= maxCells))
        {
            return false;
        }
        grid.BeginQuery();
        var x0 = grid.Column(g.Min.X);
        var x1 = grid.Column(g.Max.X);
        var z1 = grid.Row(g.Max.Z);
        for (var z = grid.Row(g.Min.Z); z <= z1; z++)
        {
            // A row's cells lie side by side in the grid, so a run of them is one span.
            foreach (var i in grid.InRow(z, x0, x1))
            {
                if (grid.FirstSight(i))
                {
                    TestBox(in probe, in g, group, i);
                }
            }
        }
        foreach (var i in grid.Wide)
        {
            TestBox(in probe, in g, group, i);
        }
        return true;
    }

    private void TestBox(in Probe probe, in ColliderGeometry g, ColliderBoxes group, int i)
    {
        // Boxes that touch count as overlapping, as the wide compare does.
        if (group.MinX[i] <= g.Max.X && group.MaxX[i] >= g.Min.X && group.MinY[i] <= g.Max.Y && group.MaxY[i] >= g.Min.Y
            && group.MinZ[i] <= g.Max.Z && group.MaxZ[i] >= g.Min.Z)
        {
            TestCandidate(in probe, in g, group, i);
        }
    }

    private void TestCandidate(in Probe probe, in ColliderGeometry g, ColliderBoxes group, int i)
    {
        var id = group.Ids[i];
        var trigger = group.IsTrigger[i];
        if (!probe.IsTrigger && !trigger)
        {
            return;
        }
        // Two changed colliders find each other twice; the one registered first keeps the pair.
        if (group.Changed[i] && id < probe.Id)
        {
            return;
        }
        if (group.Bodies[i] == probe.Body)
        {
            return;
        }
        // A pair is tested from its trigger's side, of two triggers from the one registered first,
        // whichever of them looked: the same test, to the bit, whoever changed.
        var fromProbe = probe.IsTrigger && (!trigger || probe.Id < id);
        var (layer, otherLayer) = fromProbe ? (probe.Layer, group.Layers[i]) : (group.Layers[i], probe.Layer);
        if ((_layerMasks[layer] & (1 << otherLayer)) == 0)
        {
            return;
        }
        // Gathering has just brought the shapes up to date; the boxes overlap, the exact test decides.
        ref readonly var other = ref group.Colliders[i].Geometry;
        if (!(fromProbe ? g.Overlaps(other) : other.Overlaps(g)))
        {
            return;
        }
        var (lo, hi) = probe.Id < id ? (probe.Id, id) : (id, probe.Id);
        _pairs.Found(((long)lo << 32) | (uint)hi);
    }
}
