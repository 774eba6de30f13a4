namespace OrbLegion.Platform;

/// <summary>
/// The trigger pairs touching now, and the delivery of their contacts to the behaviours of both
/// sides: entered for a pair new at this step, staying for one that lasts. A pair is a key of
/// both collider ids, lower first. The pairs that touched at the last step are kept sorted, with
/// a hash of their keys: a pair found again is only marked, and only the few new ones are sorted
/// and merged in, so a step of lasting contacts costs no sort.
/// </summary>
internal sealed class TriggerPairs
{
    /// <summary>The keys of the pairs touching now, ascending; what the next step compares against.</summary>
    private long[] _pairs = new long[64];
    private long[] _pairsSpare = new long[64];
    private int _pairCount;

    /// <summary>The step stamp at which each of <see cref="_pairs"/> was last found.</summary>
    private int[] _pairSeen = new int[64];
    private int _stamp;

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

    /// <summary>Pairs that touched at the last step.</summary>
    public int Count => _pairCount;

    /// <summary>The current trigger step, which colliders are stamped with when they are seen.</summary>
    public int Stamp => _stamp;

    public void Remember(Collider collider)
    {
        if (collider.Id >= _byId.Length)
        {
            Array.Resize(ref _byId, Math.Max(_byId.Length * 2, collider.Id + 1));
        }
        _byId[collider.Id] = collider;
    }

    public void Forget(Collider collider)
    {
        if (collider.Id < _byId.Length)
        {
            _byId[collider.Id] = null;
        }
    }

    /// <summary>Starts a step: no pair is found yet.</summary>
    public void BeginStep()
    {
        _stamp++;
        _freshCount = 0;
    }

    /// <summary>Marks as found the pairs of the last step whose colliders are both still there, as they were.</summary>
    public void KeepStill()
    {
        var stamp = _stamp;
        var pairs = _pairs;
        for (var i = 0; i < _pairCount; i++)
        {
            var key = pairs[i];
            var a = _byId[(int)(key >> 32)];
            var b = _byId[(int)(key & 0xffffffff)];
            if (a is { TriggerSeen.Changed: false } && b is { TriggerSeen.Changed: false } && a.TriggerSeen.Step == stamp && b.TriggerSeen.Step == stamp)
            {
                _pairSeen[i] = stamp;
            }
        }
    }

    /// <summary>Records a pair found touching in this step.</summary>
    public void Found(long key)
    {
        var mask = _slotKeys.Length - 1;
        for (var slot = SlotOf(key, mask); ; slot = (slot + 1) & mask)
        {
            var k = _slotKeys[slot];
            if (k == key)
            {
                _pairSeen[_slotIndex[slot]] = _stamp;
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
    public void Update()
    {
        var stamp = _stamp;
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
        RebuildSlots();
    }

    private void RebuildSlots()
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

    /// <summary>Delivers this step's contacts, entered or staying, pair by pair in key order.</summary>
    public void Deliver()
    {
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
