using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace OrbLegion.Platform;

/// <summary>Runs the scene's routines and delayed calls at their places in the frame.</summary>
internal sealed class RoutineScheduler(Scene scene)
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    private readonly List<Routine> _routines = [];
    private List<Routine> _endOfFrame = [];

    // The end-of-frame routines being resumed; swapped with the list above, so a routine that
    // waits for the end of every frame costs no copy a frame.
    private List<Routine> _endOfFrameDue = [];
    private readonly PriorityQueue<DelayedCall, (double Due, long Seq)> _calls = new();
    private long _callSeq;
    private bool _routinesHaveDone;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || owner.BeingDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            scene.Log.Warning($"Routine of {owner.GetType().Name} on '{owner.GameObject.Name}' not started: the object is inactive.");
            routine.IsDone = true;
            return routine;
        }
        (owner.OwnedRoutines ??= []).Add(routine);
        Step(routine);
        if (!routine.IsDone)
        {
            Park(routine);
        }
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone)
        {
            return;
        }
        Finish(routine);
    }

    public void StopOwnedBy(Behaviour owner)
    {
        var owned = owner.OwnedRoutines;
        if (owned is null || owned.Count == 0)
        {
            return;
        }
        foreach (var r in owned.ToArray())
        {
            if (!r.IsDone)
            {
                r.IsDone = true;
                _routinesHaveDone = true;
            }
        }
        owned.Clear();
    }

    /// <summary>The routines phase: resumes every routine whose wait is over.</summary>
    public void RunDue()
    {
        var frame = scene.Time.FrameCount;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.AtEndOfFrame || !IsReady(r, frame))
            {
                continue;
            }
            Step(r);
            if (!r.IsDone && r.Wait == WaitKind.EndOfFrame)
            {
                r.AtEndOfFrame = true;
                _endOfFrame.Add(r);
            }
        }
        CompactRoutines();
        RunDueCalls();
    }

    /// <summary>After drawing: resumes the routines that wait for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }
        var due = _endOfFrame;
        _endOfFrame = _endOfFrameDue;
        _endOfFrameDue = due;
        foreach (var r in due)
        {
            r.AtEndOfFrame = false;
            if (!r.IsDone)
            {
                Step(r);
                if (!r.IsDone && r.Wait == WaitKind.EndOfFrame)
                {
                    r.AtEndOfFrame = true;
                    _endOfFrame.Add(r);
                }
            }
        }
        due.Clear();
        CompactRoutines();
    }

    public void Invoke(Behaviour owner, string methodName, float seconds)
    {
        var type = owner.GetType();
        // Found here, where the trimmer sees the behaviour's type, not in a factory of the cache's.
        if (!_methods.TryGetValue((type, methodName), out var method))
        {
            method = _methods.GetOrAdd((type, methodName), FindMethod(type, methodName));
        }
        if (method is null)
        {
            throw new ArgumentException($"{type.Name} has no parameterless method named '{methodName}' to invoke.", nameof(methodName));
        }
        Action call = method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(owner)
            : () => method.Invoke(owner, null);
        var entry = new DelayedCall(owner, methodName, call, scene.Time.GameTimeExact + Math.Max(0f, seconds));
        (owner.OwnedCalls ??= []).Add(entry);
        _calls.Enqueue(entry, (entry.Due, _callSeq++));
    }

    public void CancelCalls(Behaviour owner, string? methodName)
    {
        if (owner.OwnedCalls is not { } calls)
        {
            return;
        }
        calls.RemoveAll(c =>
        {
            if (methodName is null || c.Method == methodName)
            {
                c.Cancelled = true;
                return true;
            }
            return false;
        });
    }

    public bool IsInvoking(Behaviour owner, string methodName) =>
        owner.OwnedCalls?.Exists(c => c.Method == methodName && !c.Cancelled) ?? false;

    public void Clear()
    {
        foreach (var r in _routines)
        {
            r.IsDone = true;
        }
        _routines.Clear();
        _endOfFrame.Clear();
        while (_calls.TryDequeue(out var c, out _))
        {
            c.Cancelled = true;
        }
    }

    private void RunDueCalls()
    {
        var now = scene.Time.GameTimeExact;
        // Calls queued by this pass wait for the next one: a call that invokes itself again
        // without delay runs once a frame instead of spinning here for ever.
        var queuedBefore = _callSeq;
        while (_calls.TryPeek(out var call, out var key) && key.Due <= now && key.Seq < queuedBefore)
        {
            _calls.Dequeue();
            if (call.Cancelled || call.Owner.IsDestroyed || call.Owner.BeingDestroyed)
            {
                continue;
            }
            call.Owner.OwnedCalls?.Remove(call);
            try
            {
                call.Call();
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                scene.ReportFailure(call.Owner, $"delayed call {call.Method}", inner);
            }
        }
    }

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && !m.ContainsGenericParameters)
            {
                return m;
            }
        }
        return null;
    }

    private bool IsReady(Routine r, int frame) => r.Wait switch
    {
        WaitKind.NextFrame => frame >= r.ReadyFrame,
        WaitKind.GameTime => scene.Time.GameTimeExact >= r.Until,
        WaitKind.RealTime => scene.Time.RealTimeExact >= r.Until,
        WaitKind.Condition => PollCondition(r),
        WaitKind.Routine => r.Child!.IsDone,
        _ => false,
    };

    private bool PollCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            scene.ReportFailure(r.Owner, "routine wait condition", e);
            Finish(r);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait; nested iterators start at once, as the routine expects.</summary>
    private void Step(Routine r)
    {
        r.Running = true;
        try
        {
            StepBody(r);
        }
        finally
        {
            r.Running = false;
        }
    }

    private void StepBody(Routine r)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                scene.ReportFailure(r.Owner, "routine", e);
                Finish(r);
                return;
            }
            if (r.IsDone)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!moved)
            {
                Finish(r);
                return;
            }
            if (!SetWait(r, r.Body.Current))
            {
                return;
            }
        }
    }

    /// <summary>Reads what the routine yielded; false when it has to wait, true when it can go on at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        r.Condition = null;
        r.Child = null;
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                r.ReadyFrame = scene.Time.FrameCount + 1;
                return false;
            case WaitForSeconds s:
                r.Wait = WaitKind.GameTime;
                r.Until = scene.Time.GameTimeExact + s.Seconds;
                return false;
            case WaitForRealSeconds s:
                r.Wait = WaitKind.RealTime;
                r.Until = scene.Time.RealTimeExact + s.Seconds;
                return false;
            case WaitUntil u:
                r.Wait = WaitKind.Condition;
                r.Condition = u.Condition;
                return false;
            case WaitForEndOfFrame:
                r.Wait = WaitKind.EndOfFrame;
                return false;
            case Routine other:
                return WaitFor(r, other);
            case IEnumerator nested:
                return WaitFor(r, Start(r.Owner, nested));
            default:
                // Anything else (the integer 0 included) means: the next frame.
                r.Wait = WaitKind.NextFrame;
                r.ReadyFrame = scene.Time.FrameCount + 1;
                return false;
        }
    }

    private void Park(Routine r)
    {
        _routines.Add(r);
        if (r.Wait == WaitKind.EndOfFrame)
        {
            r.AtEndOfFrame = true;
            _endOfFrame.Add(r);
        }
    }

    private static bool WaitFor(Routine r, Routine child)
    {
        r.Wait = WaitKind.Routine;
        r.Child = child;
        if (child.IsDone)
        {
            return true;
        }
        child.Waiter ??= r;
        return false;
    }

    private void Finish(Routine r)
    {
        r.IsDone = true;
        _routinesHaveDone = true;
        r.Owner.OwnedRoutines?.Remove(r);
        // The parent goes on in the same frame its nested routine ends, however deep the nesting.
        var waiter = r.Waiter;
        r.Waiter = null;
        if (waiter is { IsDone: false, Running: false, Wait: WaitKind.Routine } && waiter.Child == r)
        {
            Step(waiter);
            if (!waiter.IsDone && waiter.Wait == WaitKind.EndOfFrame && !waiter.AtEndOfFrame)
            {
                waiter.AtEndOfFrame = true;
                _endOfFrame.Add(waiter);
            }
        }
    }

    private void CompactRoutines()
    {
        if (_routinesHaveDone)
        {
            _routines.RemoveAll(r => r.IsDone);
            _routinesHaveDone = false;
        }
    }
}
