using System.Runtime.InteropServices;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// GL resources kept by key while frames keep asking for them: at the end of a frame, whatever no
/// frame has asked for within the keep window goes to <paramref name="release"/>.
/// </summary>
internal sealed class FrameCache<TKey, TValue>(Action<TValue> release) : IDisposable
    where TKey : notnull
{
    private readonly Dictionary<TKey, Slot> _slots = [];
    private readonly List<TKey> _stale = [];
    private long _frame;

    public int Count => _slots.Count;

    /// <summary>
    /// The value under <paramref name="key"/>, marked as used this frame; a default one to fill in
    /// when <paramref name="known"/> is false. The reference holds until the cache next changes.
    /// </summary>
    public ref TValue Use(TKey key, out bool known)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_slots, key, out known);
        slot.LastUsed = _frame;
        return ref slot.Value;
    }

    /// <summary>Releases what was last used more than <paramref name="keepFrames"/> frames ago.</summary>
    public void EndFrame(int keepFrames)
    {
        _frame++;
        if (_slots.Count == 0)
        {
            return;
        }
        foreach (var (key, slot) in _slots)
        {
            if (_frame - slot.LastUsed > keepFrames)
            {
                _stale.Add(key);
            }
        }
        foreach (var key in _stale)
        {
            release(_slots[key].Value);
            _slots.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var slot in _slots.Values)
        {
            release(slot.Value);
        }
        _slots.Clear();
    }

    private struct Slot
    {
        public TValue Value;
        public long LastUsed;
    }
}
