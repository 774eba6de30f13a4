namespace OrbLegion.Platform;

// Per-frame hook lists: only started, enabled and active behaviours whose type overrides the hook.
public sealed partial class Scene
{
    private readonly HookList[] _lists = new HookList[HookTable.ListCount];

    internal int CountInList(Hooks hook) => _lists[ListIndex(hook)].LiveCount;

    private static int ListIndex(Hooks hook) => hook switch
    {
        Hooks.Frame => 0,
        Hooks.LateFrame => 1,
        Hooks.PhysicsStep => 2,
        Hooks.DebugDraw => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(hook)),
    };

    private void AddToLists(Behaviour b)
    {
        var mask = (int)b.Overrides;
        for (var i = 0; i < HookTable.ListCount; i++)
        {
            if ((mask & (1 << i)) != 0 && b.Slots[i] < 0)
            {
                _lists[i].Add(b);
            }
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        for (var i = 0; i < HookTable.ListCount; i++)
        {
            if (b.Slots[i] >= 0)
            {
                _lists[i].Remove(b);
            }
        }
    }

    internal void DispatchPhysicsStep() => Dispatch<PhysicsStepCall>(2);

    internal void DispatchFrame() => Dispatch<FrameCall>(0);

    internal void DispatchLateFrame() => Dispatch<LateFrameCall>(1);

    // One loop for every per-frame hook; the struct argument makes the call direct, not a delegate.
    private void Dispatch<TCall>(int index) where TCall : struct, IHookCall
    {
        var list = _lists[index];
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list.Items[i];
            if (b is null)
            {
                continue;
            }
            try
            {
                TCall.Run(b);
            }
            catch (Exception e)
            {
                ReportFailure(b, TCall.Hook, e);
            }
        }
        list.Compact();
    }

    private interface IHookCall
    {
        static abstract string Hook { get; }

        static abstract void Run(Behaviour b);
    }

    private readonly struct FrameCall : IHookCall
    {
        public static string Hook => "OnFrame";

        public static void Run(Behaviour b) => b.RunFrame();
    }

    private readonly struct LateFrameCall : IHookCall
    {
        public static string Hook => "OnLateFrame";

        public static void Run(Behaviour b) => b.RunLateFrame();
    }

    private readonly struct PhysicsStepCall : IHookCall
    {
        public static string Hook => "OnPhysicsStep";

        public static void Run(Behaviour b) => b.RunPhysicsStep();
    }

    /// <summary>Collects the debug shapes of every behaviour that draws them; the renderer shows them when asked.</summary>
    internal void DispatchDebugDraw(DebugDraw draw)
    {
        var list = _lists[3];
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list.Items[i];
            if (b is null)
            {
                continue;
            }
            try
            {
                b.RunDebugDraw(draw);
            }
            catch (Exception e)
            {
                ReportFailure(b, "OnDebugDraw", e);
            }
        }
        list.Compact();
    }

    /// <summary>One broken behaviour never stops the game: its exception becomes a warning.</summary>
    internal void ReportFailure(Behaviour b, string hook, Exception e)
    {
        var name = b.IsAttached ? b.GameObject.Name : "?";
        Log.Warning($"{b.GetType().Name} on '{name}' threw in {hook}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Live behaviours for one hook, in the order they became live; removal leaves a hole until the pass ends.</summary>
    private sealed class HookList(int index)
    {
        public Behaviour?[] Items = new Behaviour?[16];
        public int Count;
        private int _holes;

        public int LiveCount => Count - _holes;

        public void Add(Behaviour b)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }
            b.Slots[index] = Count;
            Items[Count++] = b;
        }

        public void Remove(Behaviour b)
        {
            Items[b.Slots[index]] = null;
            b.Slots[index] = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0)
            {
                return;
            }
            var w = 0;
            for (var r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b is null)
                {
                    continue;
                }
                b.Slots[index] = w;
                Items[w++] = b;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
        }

        public void Clear()
        {
            for (var i = 0; i < Count; i++)
            {
                if (Items[i] is { } b)
                {
                    b.Slots[index] = -1;
                }
            }
            Array.Clear(Items, 0, Count);
            Count = 0;
            _holes = 0;
        }
    }
}
