using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

// Trigger contacts: Jitter2 makes no contacts for triggers (see ContactFilter), so the world finds
// the overlapping pairs itself after each step, with Jitter2's broad-phase tree for candidates.
// A pair is a key of both collider ids, lower first; this step's keys are sorted and walked
// against the last step's to tell a new contact from a lasting one.
public sealed partial class PhysicsWorld
{
    private long[] _pairsNow = new long[64];
    private long[] _pairsBefore = new long[64];
    private int _countNow;
    private int _countBefore;

    /// <summary>Colliders by id, to find a pair's colliders from its key.</summary>
    private Collider?[] _byId = new Collider?[64];

    /// <summary>Trigger pairs that touched at the last step, for tests and tools.</summary>
    internal int TriggerPairCount => _countBefore;

    private void DeliverTriggers()
    {
        (_pairsNow, _pairsBefore) = (_pairsBefore, _pairsNow);
        _countBefore = _countNow;
        _countNow = 0;
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (trigger.IsTrigger && trigger.Body is { Jitter: not null })
            {
                FindTriggerPairs(trigger);
            }
        }
        if (_countNow == 0)
        {
            return;
        }
        // Delivery order is the colliders' registration order, the same in every run.
        Array.Sort(_pairsNow, 0, _countNow);
        var before = 0;
        for (var i = 0; i < _countNow; i++)
        {
            var key = _pairsNow[i];
            while (before < _countBefore && _pairsBefore[before] < key)
            {
                before++;
            }
            var entered = before >= _countBefore || _pairsBefore[before] != key;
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
        if (_countNow == _pairsNow.Length)
        {
            Array.Resize(ref _pairsNow, _countNow * 2);
        }
        _pairsNow[_countNow++] = ((long)lo << 32) | (uint)hi;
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
