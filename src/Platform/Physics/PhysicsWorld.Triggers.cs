using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace OrbLegion.Platform;

// Trigger contacts: Jitter2 makes no contacts for triggers (see ContactFilter), so the world finds
// the overlapping pairs itself after each step, from the colliders' current world boxes.
// A pair is a key of both collider ids, lower first. The pairs that touched at the last step are
// kept sorted, with a hash of their keys: a pair found again is only marked, and only the few new
// ones are sorted and merged in, so a step of lasting contacts costs no sort.
// Only colliders that changed since the last step (moved, turned trigger, changed layer or body,
// joined) look for pairs: two that are both as they were touch as they did, so such a pair of the
// last step is kept untested, and such a pair that did not touch still does not. Balls lying still
// on the course cost nothing then.
public sealed partial class PhysicsWorld
{
    /// <summary>The keys of the pairs touching now, ascending; what the next step compares against.</summary>
    private long[] _pairs = new long[64];
    private long[] _pairsSpare = new long[64];
    private int _pairCount;

    /// <summary>The step stamp at which each of <see cref="_pairs"/> was last found.</summary>
    private int[] _pairSeen = new int[64];
    private int _triggerStamp;

    /// <summary>Open addressing from a pair key to its index in <see cref="_pairs"/>; key 0 marks a free slot (ids start at 1).</summary>
    private long[] _slotKeys = new long[128];
    private int[] _slotIndex = new int[128];

    // The slots filled at the last rebuild, to empty them alone at the next.
    private int[] _slotsUsed = new int[64];
    private int _slotsUsedCount;

    /// <summary>Pairs found this step that did not touch at the last one.</summary>
    private long[] _fresh = new long[16];
    private int _freshCount;

    /// <summary>Colliders by id, to find a pair's colliders from its key.</summary>
    private Collider?[] _byId = new Collider?[64];

    /// <summary>Trigger pairs that touched at the last step, for tests and tools.</summary>
    internal int TriggerPairCount => _pairCount;

    /// <summary>The layer masks' version at the last trigger pass.</summary>
    private int _triggerMasksSeen;

    private void DeliverTriggers()
    {
        _triggerStamp++;
        _freshCount = 0;
        if (GatherBoxes(out var movingProbes, out var staticProbes))
        {
            IndexWhenCrowded(movingProbes, staticProbes);
            KeepStillPairs();
            // The changed colliders from the groups, whose arrays hold what the tests read: pairs
            // are found in any order and kept sorted, so the order here changes nothing that is delivered.
            FindPairs(_movingBoxes, moving: true);
            FindPairs(_staticBoxes, moving: false);
            _movingBoxes.Clear();
            _staticBoxes.Clear();
        }
        UpdatePairs();
        if (_pairCount == 0)
        {
            return;
        }
        // Delivery order is the colliders' registration order, the same in every run.
        var pairs = _pairs;
        var fresh = _fresh;
        var nextFresh = 0;
        for (var i = 0; i < _pairCount; i++)
        {
            var key = pairs[i];
            var entered = nextFresh < _freshCount && fresh[nextFresh] == key;
            if (entered)
            {
                nextFresh++;
            }
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xffffffff)];
            if (a is null || b is null)
            {
                continue;
            }
            // Most listeners only care about the start of a contact; lasting ones cost nothing then.
            var hook = entered ? Hooks.TriggerEntered : Hooks.TriggerStaying;
            if (a.Listens(hook))
            {
                Send(a, b, entered);
            }
            if (b.Listens(hook))
            {
                Send(b, a, entered);
            }
        }
    }

    /// <summary>Marks as found the pairs of the last step whose colliders are both still there, as they were.</summary>
    private void KeepStillPairs()
    {
        var stamp = _triggerStamp;
        var pairs = _pairs;
        for (var i = 0; i < _pairCount; i++)
        {
            var key = pairs[i];
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xffffffff)];
            if (a is { TriggerChanged: false } && b is { TriggerChanged: false } && a.TriggerSeen == stamp && b.TriggerSeen == stamp)
            {
                _pairSeen[i] = stamp;
            }
        }
    }

    /// <summary>Records a pair found touching in this step.</summary>
    private void FoundPair(long key)
    {
        var mask = _slotKeys.Length - 1;
        for (var slot = SlotOf(key, mask); ; slot = (slot + 1) & mask)
        {
            var k = _slotKeys[slot];
            if (k == key)
            {
                _pairSeen[_slotIndex[slot]] = _triggerStamp;
                return;
            }
            if (k == 0)
            {
                break;
            }
        }
        if (_freshCount == _fresh.Length)
        {
            Array.Resize(ref _fresh, _freshCount * 2);
        }
        _fresh[_freshCount++] = key;
    }

    /// <summary>Drops the pairs not found this step and merges the new ones in, keeping the keys sorted.</summary>
    private void UpdatePairs()
    {
        var stamp = _triggerStamp;
        var kept = 0;
        for (var i = 0; i < _pairCount; i++)
        {
            if (_pairSeen[i] == stamp)
            {
                kept++;
            }
        }
        if (_freshCount == 0 && kept == _pairCount)
        {
            return;
        }
        if (_freshCount > 1)
        {
            Array.Sort(_fresh, 0, _freshCount);
            // A pair is found once per step; keep the set a set even if that ever changes.
            var unique = 1;
            for (var i = 1; i < _freshCount; i++)
            {
                if (_fresh[i] != _fresh[unique - 1])
                {
                    _fresh[unique++] = _fresh[i];
                }
            }
            _freshCount = unique;
        }
        var count = kept + _freshCount;
        if (_pairsSpare.Length < count)
        {
            _pairsSpare = new long[Math.Max(count, _pairsSpare.Length * 2)];
        }
        var merged = _pairsSpare;
        int n = 0, at = 0, f = 0;
        while (at < _pairCount || f < _freshCount)
        {
            if (at < _pairCount && _pairSeen[at] != stamp)
            {
                at++;
                continue;
            }
            if (f >= _freshCount || (at < _pairCount && _pairs[at] < _fresh[f]))
            {
                merged[n++] = _pairs[at++];
            }
            else
            {
                merged[n++] = _fresh[f++];
            }
        }
        _pairsSpare = _pairs;
        _pairs = merged;
        _pairCount = n;
        RebuildPairSlots();
    }

    private void RebuildPairSlots()
    {
        if (_pairSeen.Length < _pairs.Length)
        {
            _pairSeen = new int[_pairs.Length];
        }
        var size = _slotKeys.Length;
        while (size < _pairCount * 2)
        {
            size *= 2;
        }
        if (size != _slotKeys.Length)
        {
            _slotKeys = new long[size];
            _slotIndex = new int[size];
        }
        else if (_slotsUsedCount * 4 < size)
        {
            // The table only grows, and a few hundred pairs may sit in thousands of slots: emptying
            // the ones filled last time leaves it as a full clear would.
            for (var i = 0; i < _slotsUsedCount; i++)
            {
                _slotKeys[_slotsUsed[i]] = 0;
            }
        }
        else
        {
            Array.Clear(_slotKeys);
        }
        if (_slotsUsed.Length < _pairCount)
        {
            _slotsUsed = new int[Math.Max(_pairCount, _slotsUsed.Length * 2)];
        }
        var mask = size - 1;
        for (var i = 0; i < _pairCount; i++)
        {
            var key = _pairs[i];
            var slot = SlotOf(key, mask);
            while (_slotKeys[slot] != 0)
            {
                slot = (slot + 1) & mask;
            }
            _slotKeys[slot] = key;
            _slotIndex[slot] = i;
            _slotsUsed[i] = slot;
        }
        _slotsUsedCount = _pairCount;
    }

    private static int SlotOf(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    /// <summary>
    /// The world boxes of the colliders that take part this step, one group for those on a rigid body
    /// and one for static ones, laid out for a wide compare against a trigger's box, with what the
    /// pair tests read of each collider beside them. A trigger's box is tested against every one of
    /// them: for the few triggers of a course that is cheaper than a walk down Jitter2's tree, and it
    /// sees each collider where its transform is now. An army of trigger balls among as many boxes
    /// would make that a million tests a step, so a crowded group is laid out in a grid first.
    /// </summary>
    private sealed class BoxGroup
    {
        public Collider[] Colliders = new Collider[64];
        public PhysicsBody[] Bodies = new PhysicsBody[64];
        public int[] Ids = new int[64];
        public int[] Layers = new int[64];
        public bool[] IsTrigger = new bool[64];
        public bool[] Changed = new bool[64];
        public float[] MinX = new float[64], MinY = new float[64], MinZ = new float[64];
        public float[] MaxX = new float[64], MaxY = new float[64], MaxZ = new float[64];
        public int Count;

        public void Add(Collider c, PhysicsBody body, in ColliderGeometry g, bool changed)
        {
            // Room for this box and for the lanes that Seal pads after the last one.
            if (Count + 1 + Vector256<float>.Count > MinX.Length)
            {
                var size = MinX.Length * 2;
                Array.Resize(ref Colliders, size);
                Array.Resize(ref Bodies, size);
                Array.Resize(ref Ids, size);
                Array.Resize(ref Layers, size);
                Array.Resize(ref IsTrigger, size);
                Array.Resize(ref Changed, size);
                Array.Resize(ref MinX, size);
                Array.Resize(ref MinY, size);
                Array.Resize(ref MinZ, size);
                Array.Resize(ref MaxX, size);
                Array.Resize(ref MaxY, size);
                Array.Resize(ref MaxZ, size);
            }
            Colliders[Count] = c;
            Bodies[Count] = body;
            Ids[Count] = c.Id;
            Layers[Count] = body.Object.Layer;
            IsTrigger[Count] = c.IsTrigger;
            Changed[Count] = changed;
            MinX[Count] = g.Min.X;
            MinY[Count] = g.Min.Y;
            MinZ[Count] = g.Min.Z;
            MaxX[Count] = g.Max.X;
            MaxY[Count] = g.Max.Y;
            MaxZ[Count] = g.Max.Z;
            Count++;
        }

        /// <summary>Fills the lanes after the last box with boxes that overlap nothing, so the wide loop needs no tail.</summary>
        public void Seal()
        {
            for (var i = Count; i < Count + Vector256<float>.Count; i++)
            {
                MinX[i] = MinY[i] = MinZ[i] = float.PositiveInfinity;
                MaxX[i] = MaxY[i] = MaxZ[i] = float.NegativeInfinity;
            }
        }

        public void Clear()
        {
            Array.Clear(Colliders, 0, Count);
            Array.Clear(Bodies, 0, Count);
            Count = 0;
            Indexed = false;
        }

        // A grid over X and Z, for many triggers among many boxes: a box is listed in every cell it
        // covers, cells about as wide as most boxes, so a query looks at the boxes around it alone.
        // A box over more than a few cells is kept apart and tested by every query. The cells are a
        // counting sort over the boxes' bounds: no hashing, no sorting.
        private const int MaxCells = 1 << 16;
        private const int MaxCellsPerBox = 16;
        private int[] _entries = new int[256];
        private int[] _starts = new int[64];

        // Boxes per cell while the grid is laid out; all zero between layouts.
        private int[] _counts = new int[64];
        private int[] _large = new int[16];
        // Each box's cells, from the counting pass for the filling pass.
        private (int C0, int C1, int R0, int R1)[] _spans = new (int, int, int, int)[64];
        private float _inverse = 1f;
        private int[] _seen = new int[64];
        private int _stamp;
        private float _originX;
        private float _originZ;
        private int _columns;
        private int _rows;
        public int LargeCount;
        public float Cell;
        public bool Indexed;

        public ReadOnlySpan<int> Large => _large.AsSpan(0, LargeCount);

        public void Index()
        {
            var cell = CellSize();
            var (x0, z0, x1, z1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (var i = 0; i < Count; i++)
            {
                if (float.IsFinite(MinX[i]) && float.IsFinite(MinZ[i]) && float.IsFinite(MaxX[i]) && float.IsFinite(MaxZ[i]))
                {
                    x0 = MathF.Min(x0, MinX[i]);
                    z0 = MathF.Min(z0, MinZ[i]);
                    x1 = MathF.Max(x1, MaxX[i]);
                    z1 = MathF.Max(z1, MaxZ[i]);
                }
            }
            if (x0 > x1)
            {
                (x0, z0, x1, z1) = (0f, 0f, 0f, 0f);
            }
            // Spread too far for its cells, the grid takes wider ones: a coarse cell only costs more tests.
            var area = (double)((x1 - x0) / cell + 1f) * ((z1 - z0) / cell + 1f);
            if (area > MaxCells)
            {
                cell *= (float)Math.Sqrt(area / MaxCells) * 1.01f;
            }
            // The same product as Column and Row, so that the last box lies in the last cell and not past it.
            var inverse = 1f / cell;
            _columns = (int)((x1 - x0) * inverse) + 1;
            _rows = (int)((z1 - z0) * inverse) + 1;
            (_originX, _originZ, Cell, _inverse) = (x0, z0, cell, inverse);
            var cells = _columns * _rows;
            if (_starts.Length < cells + 2)
            {
                _starts = new int[Math.Max(cells + 2, _starts.Length * 2)];
            }
            if (_counts.Length < cells)
            {
                _counts = new int[Math.Max(cells, _counts.Length * 2)];
            }
            if (_seen.Length < MinX.Length)
            {
                _seen = new int[MinX.Length];
                _spans = new (int, int, int, int)[MinX.Length];
            }
            LargeCount = 0;
            var entries = 0;
            for (var i = 0; i < Count; i++)
            {
                if (!Span(i, out var c0, out var c1, out var r0, out var r1))
                {
                    if (LargeCount == _large.Length)
                    {
                        Array.Resize(ref _large, LargeCount * 2);
                    }
                    _large[LargeCount++] = i;
                    _spans[i] = (0, -1, 0, -1);
                    continue;
                }
                _spans[i] = (c0, c1, r0, r1);
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        _counts[(r * _columns) + c]++;
                        entries++;
                    }
                }
            }
            // Prefix sums one cell ahead, so that filling moves each start on to the next cell's.
            // Every start is written here, so only the few counted cells need emptying after.
            _starts[0] = 0;
            _starts[1] = 0;
            var sum = 0;
            for (var c = 0; c < cells; c++)
            {
                sum += _counts[c];
                _starts[c + 2] = sum;
            }
            for (var i = 0; i < Count; i++)
            {
                var (c0, c1, r0, r1) = _spans[i];
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        _counts[(r * _columns) + c] = 0;
                    }
                }
            }
            if (_entries.Length < entries)
            {
                _entries = new int[Math.Max(entries, _entries.Length * 2)];
            }
            for (var i = 0; i < Count; i++)
            {
                // A wide box has an empty span here: it is in the list of wide ones instead.
                var (c0, c1, r0, r1) = _spans[i];
                for (var r = r0; r <= r1; r++)
                {
                    for (var c = c0; c <= c1; c++)
                    {
                        _entries[_starts[(r * _columns) + c + 1]++] = i;
                    }
                }
            }
            Indexed = true;
        }

        /// <summary>
        /// A cell a little wider than four boxes in five, in quarter units up to 2: most boxes then
        /// lie in one to four cells, and a query looks at few cells.
        /// </summary>
        private float CellSize()
        {
            Span<int> counts = stackalloc int[9];
            for (var i = 0; i < Count; i++)
            {
                var extent = MathF.Max(MaxX[i] - MinX[i], MaxZ[i] - MinZ[i]);
                counts[extent <= 2f ? Math.Max(0, (int)MathF.Ceiling(extent * 4f) - 1) : 8]++;
            }
            var covered = 0;
            for (var k = 0; k < 8; k++)
            {
                covered += counts[k];
                if (covered * 5 >= Count * 4)
                {
                    return (k + 1) * 0.25f;
                }
            }
            return 2f;
        }

        /// <summary>The cells box <paramref name="i"/> covers; false when they are too many, or it is not a usable number.</summary>
        private bool Span(int i, out int c0, out int c1, out int r0, out int r1)
        {
            c0 = Column(MinX[i]);
            c1 = Column(MaxX[i]);
            r0 = Row(MinZ[i]);
            r1 = Row(MaxZ[i]);
            if (!float.IsFinite(MinX[i]) || !float.IsFinite(MinZ[i]) || !float.IsFinite(MaxX[i]) || !float.IsFinite(MaxZ[i])
                || (long)(c1 - c0 + 1) * (r1 - r0 + 1) > MaxCellsPerBox)
            {
                return false;
            }
            c0 = Math.Clamp(c0, 0, _columns - 1);
            c1 = Math.Clamp(c1, 0, _columns - 1);
            r0 = Math.Clamp(r0, 0, _rows - 1);
            r1 = Math.Clamp(r1, 0, _rows - 1);
            return true;
        }

        /// <summary>The grid's column or row of a coordinate, unclamped.</summary>
        public int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _originX) * _inverse), -1e9f, 1e9f);

        public int Row(float z) => (int)Math.Clamp(MathF.Floor((z - _originZ) * _inverse), -1e9f, 1e9f);

        /// <summary>Starts a query: each box is handed to it once, however many of its cells it covers.</summary>
        public void BeginQuery()
        {
            if (++_stamp == int.MaxValue)
            {
                Array.Clear(_seen);
                _stamp = 1;
            }
        }

        /// <summary>Whether box <paramref name="i"/> is new to this query, marking it seen.</summary>
        public bool FirstSight(int i)
        {
            if (_seen[i] == _stamp)
            {
                return false;
            }
            _seen[i] = _stamp;
            return true;
        }

        /// <summary>The boxes listed in the cells from <paramref name="x0"/> to <paramref name="x1"/> of row <paramref name="row"/>; none outside the grid.</summary>
        public ReadOnlySpan<int> InRow(int row, int x0, int x1)
        {
            if (row < 0 || row >= _rows)
            {
                return [];
            }
            x0 = Math.Max(x0, 0);
            x1 = Math.Min(x1, _columns - 1);
            if (x0 > x1)
            {
                return [];
            }
            var first = _starts[(row * _columns) + x0];
            var end = _starts[(row * _columns) + x1 + 1];
            return _entries.AsSpan(first, end - first);
        }
    }

    private readonly BoxGroup _movingBoxes = new();
    private readonly BoxGroup _staticBoxes = new();

    /// <summary>
    /// Takes every collider with a Jitter2 body and a valid shape into the box groups, noting which
    /// of them changed since the last step, and how many of those there are in each group; false
    /// when there is no trigger to test.
    /// </summary>
    private bool GatherBoxes(out int movingProbes, out int staticProbes)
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
        var stamp = _triggerStamp;
        var masksChanged = _layerMasksVersion != _triggerMasksSeen;
        _triggerMasksSeen = _layerMasksVersion;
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
            var changed = masksChanged || c.TriggerSeen != stamp - 1 || c.TriggerGeometry != c.GeometryStamp
                || c.TriggerLayer != layer || c.TriggerWasTrigger != trigger || c.TriggerBody != body || c.TriggerMoving != moving;
            c.TriggerSeen = stamp;
            c.TriggerGeometry = c.GeometryStamp;
            c.TriggerLayer = layer;
            c.TriggerWasTrigger = trigger;
            c.TriggerBody = body;
            c.TriggerMoving = moving;
            c.TriggerChanged = changed;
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
        _movingBoxes.Seal();
        _staticBoxes.Seal();
        return true;
    }

    /// <summary>Triggers times boxes past which a grid beats testing every trigger against every box.</summary>
    private const int GridPairs = 16384;

    private const int GridBoxes = 128;

    /// <summary>Lays the boxes out in grids when so many colliders look among so many boxes that testing every pair costs more.</summary>
    private void IndexWhenCrowded(int movingProbes, int staticProbes)
    {
        // A few dozen boxes are quicker to compare eight at a time than to look up in cells.
        if (_movingBoxes.Count >= GridBoxes && (long)(movingProbes + staticProbes) * _movingBoxes.Count >= GridPairs)
        {
            _movingBoxes.Index();
        }
        if (_staticBoxes.Count >= GridBoxes && (long)movingProbes * _staticBoxes.Count >= GridPairs)
        {
            _staticBoxes.Index();
        }
    }

    /// <summary>Every changed collider of the group looks for its pairs, trigger or not: a still trigger does not look.</summary>
    private void FindPairs(BoxGroup group, bool moving)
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

    private void ScanGroup(in Probe probe, in ColliderGeometry g, BoxGroup group)
    {
        if (group.Indexed && ScanCells(in probe, in g, group))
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
    private bool ScanCells(in Probe probe, in ColliderGeometry g, BoxGroup group)
    {
        const float maxCells = 36f;
        var cell = group.Cell;
        var span = ((g.Max.X - g.Min.X) / cell + 1f) * ((g.Max.Z - g.Min.Z) / cell + 1f);
        if (!(span <= maxCells))
        {
            return false;
        }
        group.BeginQuery();
        var x0 = group.Column(g.Min.X);
        var x1 = group.Column(g.Max.X);
        var z1 = group.Row(g.Max.Z);
        for (var z = group.Row(g.Min.Z); z <= z1; z++)
        {
            // A row's cells lie side by side in the grid, so a run of them is one span.
            foreach (var i in group.InRow(z, x0, x1))
            {
                if (group.FirstSight(i))
                {
                    TestBox(in probe, in g, group, i);
                }
            }
        }
        foreach (var i in group.Large)
        {
            TestBox(in probe, in g, group, i);
        }
        return true;
    }

    private void TestBox(in Probe probe, in ColliderGeometry g, BoxGroup group, int i)
    {
        // Boxes that touch count as overlapping, as the wide compare does.
        if (group.MinX[i] <= g.Max.X && group.MaxX[i] >= g.Min.X && group.MinY[i] <= g.Max.Y && group.MaxY[i] >= g.Min.Y
            && group.MinZ[i] <= g.Max.Z && group.MaxZ[i] >= g.Min.Z)
        {
            TestCandidate(in probe, in g, group, i);
        }
    }

    private void TestCandidate(in Probe probe, in ColliderGeometry g, BoxGroup group, int i)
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
        FoundPair(((long)lo << 32) | (uint)hi);
    }

    private void RememberId(Collider collider)
    {
        if (collider.Id >= _byId.Length)
        {
            Array.Resize(ref _byId, Math.Max(_byId.Length * 2, collider.Id + 1));
        }
        _byId[collider.Id] = collider;
    }

    private void ForgetId(Collider collider)
    {
        if (collider.Id < _byId.Length)
        {
            _byId[collider.Id] = null;
        }
    }

    /// <summary>Calls the trigger hook on every enabled behaviour of <paramref name="self"/>'s object, unless an earlier hook took either side out.</summary>
    private static void Send(Collider self, Collider other, bool entered)
    {
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            return;
        }
        var components = self.OwnComponents;
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }
            if (entered)
            {
                behaviour.SendTriggerEntered(other);
            }
            else
            {
                behaviour.SendTriggerStaying(other);
            }
            if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
            {
                return;
            }
        }
    }
}
