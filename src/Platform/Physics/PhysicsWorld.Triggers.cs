using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace OrbLegion.Platform;

// Trigger contacts: Jitter2 makes no contacts for triggers (see ContactFilter), so the world finds
// the overlapping pairs itself after each step, from the colliders' current world boxes.
// A pair is a key of both collider ids, lower first. The pairs that touched at the last step are
// kept sorted, with a hash of their keys: a pair found again is only marked, and only the few new
// ones are sorted and merged in, so a step of lasting contacts costs no sort.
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

    /// <summary>Pairs found this step that did not touch at the last one.</summary>
    private long[] _fresh = new long[16];
    private int _freshCount;

    /// <summary>Colliders by id, to find a pair's colliders from its key.</summary>
    private Collider?[] _byId = new Collider?[64];

    /// <summary>Trigger pairs that touched at the last step, for tests and tools.</summary>
    internal int TriggerPairCount => _pairCount;

    private void DeliverTriggers()
    {
        _triggerStamp++;
        _freshCount = 0;
        if (GatherBoxes())
        {
            var colliders = _colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var trigger = colliders[i];
                if (trigger.IsTrigger && trigger.Body is { Jitter: not null })
                {
                    FindTriggerPairs(trigger);
                }
            }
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
        else
        {
            Array.Clear(_slotKeys);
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
        }
    }

    private static int SlotOf(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    /// <summary>
    /// The world boxes of the colliders that take part this step, one group for those on a rigid body
    /// and one for static ones, laid out for a wide compare against a trigger's box. A trigger's box
    /// is tested against every one of them: for the few triggers of a course that is cheaper than a
    /// walk down Jitter2's tree, and it sees each collider where its transform is now.
    /// </summary>
    private sealed class BoxGroup
    {
        public Collider[] Colliders = new Collider[64];
        public float[] MinX = new float[64], MinY = new float[64], MinZ = new float[64];
        public float[] MaxX = new float[64], MaxY = new float[64], MaxZ = new float[64];
        public int Count;

        public void Add(Collider c, in ColliderGeometry g)
        {
            // Room for this box and for the lanes that Seal pads after the last one.
            if (Count + 1 + Vector256<float>.Count > MinX.Length)
            {
                var size = MinX.Length * 2;
                Array.Resize(ref Colliders, size);
                Array.Resize(ref MinX, size);
                Array.Resize(ref MinY, size);
                Array.Resize(ref MinZ, size);
                Array.Resize(ref MaxX, size);
                Array.Resize(ref MaxY, size);
                Array.Resize(ref MaxZ, size);
            }
            Colliders[Count] = c;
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
            Count = 0;
        }
    }

    private readonly BoxGroup _movingBoxes = new();
    private readonly BoxGroup _staticBoxes = new();

    /// <summary>Takes every collider with a Jitter2 body and a valid shape into the box groups; false when there is no trigger to test.</summary>
    private bool GatherBoxes()
    {
        var colliders = _colliders;
        var anyTrigger = false;
        var movingTrigger = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && c.Body is { Jitter: not null } body)
            {
                anyTrigger = true;
                if (body.Rigidbody is not null)
                {
                    movingTrigger = true;
                    break;
                }
            }
        }
        if (!anyTrigger)
        {
            return false;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Body is not { Jitter: not null } body)
            {
                continue;
            }
            var moving = body.Rigidbody is not null;
            // Static colliders only ever pair with a trigger that moves.
            if (!moving && !movingTrigger)
            {
                continue;
            }
            ref readonly var g = ref c.CurrentGeometry();
            if (g.Valid)
            {
                (moving ? _movingBoxes : _staticBoxes).Add(c, g);
            }
        }
        _movingBoxes.Seal();
        _staticBoxes.Seal();
        return true;
    }

    private void FindTriggerPairs(Collider trigger)
    {
        ref readonly var g = ref trigger.CurrentGeometry();
        if (!g.Valid)
        {
            return;
        }
        var triggerLayers = _layerMasks[trigger.Body!.Object.Layer];
        ScanGroup(trigger, in g, triggerLayers, _movingBoxes);
        if (trigger.Body.Rigidbody is not null)
        {
            ScanGroup(trigger, in g, triggerLayers, _staticBoxes);
        }
    }

    private void ScanGroup(Collider trigger, in ColliderGeometry g, int triggerLayers, BoxGroup group)
    {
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
        var colliders = group.Colliders;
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
                TestCandidate(trigger, in g, triggerLayers, colliders[i + lane]);
            }
        }
    }

    private void TestCandidate(Collider trigger, in ColliderGeometry g, int triggerLayers, Collider other)
    {
        // Two triggers find each other twice; the one registered first keeps the pair.
        if (other.IsTrigger && other.Id < trigger.Id)
        {
            return;
        }
        var otherBody = other.Body!;
        if (otherBody == trigger.Body || (triggerLayers & (1 << otherBody.Object.Layer)) == 0)
        {
            return;
        }
        // Gathering has just brought the shape up to date; the boxes overlap, the exact test decides.
        ref readonly var og = ref other.Geometry;
        if (!g.Overlaps(og))
        {
            return;
        }
        var (lo, hi) = trigger.Id < other.Id ? (trigger.Id, other.Id) : (other.Id, trigger.Id);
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
