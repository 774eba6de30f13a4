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
/// does not. Balls lying still on the course cost nothing then. A solid collider only pairs with a
/// trigger, so it looks among the triggers alone: a crowd of solid balls among a few triggers costs
/// a few tests each. Owns each collider's <see cref="TriggerSnapshot"/>.
/// </summary>
internal sealed class TriggerPairFinder
{
    /// <summary>
    /// Colliders looking times boxes past which laying a grid out beats comparing every one with
    /// every box, eight at a time; and the fewest of each for it.
    /// </summary>
    private const int GridPairs = 1 << 17;

    private const int GridBoxes = 128;

    private const int GridLookers = 64;

    private readonly List<Collider> _colliders;
    private readonly int[] _layerMasks;
    private readonly TriggerPairs _pairs;

    // Every collider on a rigid body, and every static one; the triggers of each again, for the solid ones to look among.
    private readonly ColliderBoxes _moving = new();
    private readonly ColliderBoxes _static = new();
    private readonly ColliderBoxes _movingTriggers = new();
    private readonly ColliderBoxes _staticTriggers = new();

    /// <summary>Solid colliders looking times boxes from which the triggers are gathered apart for them.</summary>
    private const int TriggersApartFrom = 1 << 16;

    /// <summary>The static solid colliders' places in the list, taken in once a trigger that moves is found.</summary>
    private readonly List<int> _staticSolids = [];

    /// <summary>The triggers are gathered apart at this step, for the solid colliders to look among.</summary>
    private bool _triggersApart;

    /// <summary>The layer masks' version at the last trigger pass.</summary>
    private int _masksSeen;

    /// <summary>Looks among <paramref name="colliders"/> (in registration order) for the pairs of <paramref name="pairs"/>.</summary>
    public TriggerPairFinder(List<Collider> colliders, int[] layerMasks, TriggerPairs pairs)
    {
        _colliders = colliders;
        _layerMasks = layerMasks;
        _pairs = pairs;
    }

    /// <summary>How many changed colliders of each kind look for pairs at this step.</summary>
    private struct Lookers
    {
        public int MovingTriggers;
        public int MovingSolids;
        public int StaticTriggers;
        public int StaticSolids;
    }

    /// <summary>
    /// Hands the pair set the pairs found at this step, after marking the still ones kept; a change
    /// of <paramref name="layerMasksVersion"/> has every pair tested afresh.
    /// </summary>
    public void Find(int layerMasksVersion)
    {
        if (GatherBoxes(_pairs.Stamp, layerMasksVersion, out var lookers))
        {
            PlanLooks(in lookers);
            _pairs.KeepStill();
            // The changed colliders from the groups, whose arrays hold what the tests read: pairs
            // are found in any order and kept sorted, so the order here changes nothing that is delivered.
            FindPairs(_moving, moving: true);
            FindPairs(_static, moving: false);
        }
        _moving.Clear();
        _static.Clear();
        _movingTriggers.Clear();
        _staticTriggers.Clear();
    }

    /// <summary>
    /// Gathers the triggers apart when enough solid colliders look among them to pay for it (a few
    /// look through the whole groups, passing over the solid boxes), and lays out in a grid each
    /// group that enough colliders look through.
    /// </summary>
    private void PlanLooks(in Lookers lookers)
    {
        var solids = lookers.MovingSolids + lookers.StaticSolids;
        _triggersApart = (long)solids * (_moving.Count + _static.Count) >= TriggersApartFrom;
        if (_triggersApart)
        {
            _movingTriggers.AddTriggersOf(_moving);
            _staticTriggers.AddTriggersOf(_static);
            IndexWhenCrowded(_movingTriggers, solids);
            IndexWhenCrowded(_staticTriggers, lookers.MovingSolids);
        }
        IndexWhenCrowded(_moving, lookers.MovingTriggers + lookers.StaticTriggers + (_triggersApart ? 0 : solids));
        IndexWhenCrowded(_static, lookers.MovingTriggers + (_triggersApart ? 0 : lookers.MovingSolids));
    }

    /// <summary>
    /// Takes every collider with a Jitter2 body and a valid shape into the box groups, noting which
    /// of them changed since the last step, and how many of those look from each group; false
    /// when there is no trigger to test. Static solid colliders, which only pair with a trigger
    /// that moves, are taken in after the others once one such trigger is found.
    /// </summary>
    private bool GatherBoxes(int stamp, int layerMasksVersion, out Lookers lookers)
    {
        var colliders = _colliders;
        var triggers = 0;
        var movingTriggers = 0;
        lookers = default;
        var masksChanged = layerMasksVersion != _masksSeen;
        _masksSeen = layerMasksVersion;
        _staticSolids.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Body is not { Jitter: not null } body)
            {
                continue;
            }
            var moving = body.Rigidbody is not null;
            var trigger = c.IsTrigger;
            if (trigger)
            {
                triggers++;
                if (moving)
                {
                    movingTriggers++;
                }
            }
            else if (!moving)
            {
                _staticSolids.Add(i);
                continue;
            }
            Gather(c, body, moving, trigger, stamp, masksChanged, ref lookers);
        }
        if (triggers == 0)
        {
            return false;
        }
        if (movingTriggers > 0)
        {
            foreach (var i in _staticSolids)
            {
                var c = colliders[i];
                Gather(c, c.Body!, moving: false, trigger: false, stamp, masksChanged, ref lookers);
            }
        }
        _moving.PadLanes();
        _static.PadLanes();
        return true;
    }

    /// <summary>Takes one collider into its group, with whether it changed since the last step.</summary>
    private void Gather(Collider c, PhysicsBody body, bool moving, bool trigger, int stamp, bool masksChanged, ref Lookers lookers)
    {
        ref readonly var g = ref c.CurrentGeometry();
        if (!g.Valid)
        {
            return;
        }
        var layer = body.Object.Layer;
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
        (moving ? _moving : _static).Add(c, body, g, layer, trigger, changed);
        if (!changed)
        {
            return;
        }
        if (moving && trigger)
        {
            lookers.MovingTriggers++;
        }
        else if (moving)
        {
            lookers.MovingSolids++;
        }
        else if (trigger)
        {
            lookers.StaticTriggers++;
        }
        else
        {
            lookers.StaticSolids++;
        }
    }

    /// <summary>Lays a group out in a grid when so many colliders look among so many boxes that testing every pair costs more.</summary>
    private static void IndexWhenCrowded(ColliderBoxes group, int lookers)
    {
        // A few dozen boxes are quicker to compare eight at a time than to look up in cells.
        if (group.Count >= GridBoxes && lookers >= GridLookers && (long)lookers * group.Count >= GridPairs)
        {
            group.Grid.Index(group);
        }
    }

    /// <summary>
    /// Every changed collider of the group looks for its pairs: a trigger among every box that may
    /// pair with it, a solid collider among the triggers alone. A still one does not look.
    /// </summary>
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
            var among = probe.IsTrigger || !_triggersApart;
            ScanGroup(in probe, in g, among ? _moving : _movingTriggers);
            // Static colliders only ever pair with a collider that moves.
            if (moving)
            {
                ScanGroup(in probe, in g, among ? _static : _staticTriggers);
            }
        }
    }

    /// <summary>What the tests need of the collider looking for its pairs.</summary>
    private readonly record struct Probe(int Id, PhysicsBody Body, int Layer, bool IsTrigger);

    private void ScanGroup(in Probe probe, in ColliderGeometry g, ColliderBoxes group)
    {
        if (group.Count == 0 || (group.Grid.Indexed && ScanCells(in probe, in g, group)))
        {
            return;
        }
        var box = new WideBox(in g);
        var count = group.Count;
        for (var i = 0; i < count; i += Vector256<float>.Count)
        {
            var bits = box.Hits(group.MinX, group.MinY, group.MinZ, group.MaxX, group.MaxY, group.MaxZ, i);
            while (bits != 0)
            {
                var lane = BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                TestCandidate(in probe, in g, group, i + lane);
            }
        }
    }

    /// <summary>A collider's box spread over eight lanes, to compare it with eight boxes at once.</summary>
    private readonly struct WideBox(in ColliderGeometry g)
    {
        private readonly Vector256<float> _minX = Vector256.Create(g.Min.X), _minY = Vector256.Create(g.Min.Y), _minZ = Vector256.Create(g.Min.Z);
        private readonly Vector256<float> _maxX = Vector256.Create(g.Max.X), _maxY = Vector256.Create(g.Max.Y), _maxZ = Vector256.Create(g.Max.Z);

        /// <summary>One bit for each of the eight boxes from <paramref name="at"/> that overlaps this one; boxes that touch count.</summary>
        public uint Hits(float[] minX, float[] minY, float[] minZ, float[] maxX, float[] maxY, float[] maxZ, int at)
        {
            var i = (nuint)at;
            var hit = Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(minX), i), _maxX)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(maxX), i), _minX)
                & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(minZ), i), _maxZ)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(maxZ), i), _minZ)
                & Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(minY), i), _maxY)
                & Vector256.GreaterThanOrEqual(Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(maxY), i), _minY);
            return hit.ExtractMostSignificantBits();
        }
    }

    /// <summary>The boxes in the grid cells that may overlap the collider's box, and the wide ones; false when it spans too many cells to be worth it.</summary>
    private bool ScanCells(in Probe probe, in ColliderGeometry g, ColliderBoxes group)
    {
        const float maxCells = 36f;
        var grid = group.Grid;
        if (!(grid.CellsUnder(g.Max.X - g.Min.X, g.Max.Z - g.Min.Z) <= maxCells))
        {
            return false;
        }
        var box = new WideBox(in g);
        var (x0, x1, z0, z1) = grid.Under(g.Min.X, g.Min.Z, g.Max.X, g.Max.Z);
        for (var z = z0; z <= z1; z++)
        {
            // A row's cells lie side by side in the grid, so a run of them is one run of boxes.
            var (first, end) = grid.InRow(z, x0, x1);
            for (var at = first; at < end; at += Vector256<float>.Count)
            {
                // Lanes past the run's end are other cells' boxes, or pads: they are masked off.
                var bits = box.Hits(grid.MinX, grid.MinY, grid.MinZ, grid.MaxX, grid.MaxY, grid.MaxZ, at);
                if (end - at < Vector256<float>.Count)
                {
                    bits &= (1u << (end - at)) - 1u;
                }
                while (bits != 0)
                {
                    var lane = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    TestCandidate(in probe, in g, group, grid.Entry(at + lane));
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
        if (!g.IsBox && group.Spheres[i].Radius > 0f)
        {
            // Two spheres, the test of ColliderGeometry.Overlaps from the group's copy: most pairs
            // are balls, and the collider itself need not be fetched.
            var (centre, radius) = group.Spheres[i];
            var r = fromProbe ? g.Radius + radius : radius + g.Radius;
            if (!((fromProbe ? Vector3.DistanceSquared(g.Center, centre) : Vector3.DistanceSquared(centre, g.Center)) <= r * r))
            {
                return;
            }
        }
        else
        {
            ref readonly var other = ref group.Colliders[i].Geometry;
            if (!(fromProbe ? g.Overlaps(other) : other.Overlaps(g)))
            {
                return;
            }
        }
        var (lo, hi) = probe.Id < id ? (probe.Id, id) : (id, probe.Id);
        _pairs.Found(((long)lo << 32) | (uint)hi);
    }
}
