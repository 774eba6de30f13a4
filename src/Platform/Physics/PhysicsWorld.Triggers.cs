using Jitter2.Collision;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

// Trigger contacts: Jitter2 makes no contacts for triggers (see ContactFilter), so the world finds
// the overlapping pairs itself after each step, with Jitter2's broad-phase tree for candidates.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<(long Key, Collider A, Collider B)> _pairs = [];
    private HashSet<long> _pairsNow = [];
    private HashSet<long> _pairsBefore = [];

    /// <summary>Trigger pairs that touched at the last step, for tests and tools.</summary>
    internal int TriggerPairCount => _pairsBefore.Count;

    private void DeliverTriggers()
    {
        (_pairsNow, _pairsBefore) = (_pairsBefore, _pairsNow);
        _pairsNow.Clear();
        _pairs.Clear();
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (trigger.IsTrigger && trigger.Body is { Jitter: not null })
            {
                FindTriggerPairs(trigger);
            }
        }
        if (_pairs.Count == 0)
        {
            return;
        }
        // Delivery order is the colliders' registration order, the same in every run.
        _pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        foreach (var (key, a, b) in _pairs)
        {
            var entered = !_pairsBefore.Contains(key);
            Send(a, b, entered);
            Send(b, a, entered);
        }
    }

    private void FindTriggerPairs(Collider trigger)
    {
        ref readonly var g = ref trigger.CurrentGeometry();
        if (!g.Valid)
        {
            return;
        }
        var triggerBody = trigger.Body!;
        _candidates.Clear();
        var box = new JBoundingBox(JitterMath.ToJitter(g.Min), JitterMath.ToJitter(g.Max));
        _world.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape shape)
            {
                continue;
            }
            var other = shape.Collider;
            var otherBody = other.Body;
            if (otherBody is null || otherBody == triggerBody || otherBody.Jitter is null)
            {
                continue;
            }
            if (triggerBody.Rigidbody is null && otherBody.Rigidbody is null)
            {
                continue;
            }
            ref readonly var og = ref other.CurrentGeometry();
            if (!og.Valid || !g.AabbOverlaps(og) || !g.Overlaps(og))
            {
                continue;
            }
            var (a, b) = trigger.Id < other.Id ? (trigger, other) : (other, trigger);
            var key = ((long)a.Id << 32) | (uint)b.Id;
            if (_pairsNow.Add(key))
            {
                _pairs.Add((key, a, b));
            }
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
