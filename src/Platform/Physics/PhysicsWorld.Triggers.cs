using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

// Trigger contacts: Jitter2 makes no contacts for triggers (see ContactFilter), so the world finds
// the overlapping pairs itself after each step, with Jitter2's broad-phase tree for candidates.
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
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (trigger.IsTrigger && trigger.Body is { Jitter: not null })
            {
                FindTriggerPairs(trigger);
            }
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
        var stamp = _triggerStamp;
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
            _pairSeen[i] = stamp;
        }
    }

    private static int SlotOf(long key, int mask) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & mask;

    // The trigger being looked at, for the tree's callback.
    private Collider _trigger = null!;
    private ColliderGeometry _triggerGeometry;
    private int _triggerLayers;
    private bool _triggerMoves;

    private void FindTriggerPairs(Collider trigger)
    {
        ref readonly var g = ref trigger.CurrentGeometry();
        if (!g.Valid)
        {
            return;
        }
        _trigger = trigger;
        _triggerGeometry = g;
        _triggerLayers = _layerMasks[trigger.GameObject.Layer];
        _triggerMoves = trigger.Body!.Rigidbody is not null;
        var box = new JBoundingBox(JitterMath.ToJitter(g.Min), JitterMath.ToJitter(g.Max));
        var sink = new CandidateSink(this);
        _world.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>Hands each collider the tree finds near the trigger straight to the pair test, with no list in between.</summary>
    private readonly struct CandidateSink(PhysicsWorld world) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => world.TestCandidate(item);
    }

    private void TestCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
        {
            return;
        }
        var trigger = _trigger;
        var other = shape.Collider;
        // Two triggers find each other twice; the one registered first keeps the pair.
        if (other.IsTrigger && other.Id < trigger.Id)
        {
            return;
        }
        var otherBody = other.Body;
        if (otherBody is null || otherBody == trigger.Body || otherBody.Jitter is null || (!_triggerMoves && otherBody.Rigidbody is null))
        {
            return;
        }
        if ((_triggerLayers & (1 << other.GameObject.Layer)) == 0)
        {
            return;
        }
        ref readonly var og = ref other.CurrentGeometry();
        if (!og.Valid || ((_triggerGeometry.IsBox || og.IsBox) && !_triggerGeometry.AabbOverlaps(og)) || !_triggerGeometry.Overlaps(og))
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
        var components = self.GameObject.Components;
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
