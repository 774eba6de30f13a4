namespace OrbLegion.Platform;

/// <summary>
/// One running change of a value over a duration of game time, keyed by a target object so that
/// every tween of a target can be stopped together. Started through <see cref="TweenRunner"/> or the
/// transform extensions; configure it in the same frame (<see cref="SetEase"/>, <see cref="OnComplete"/>).
/// A tween whose target object is destroyed ends silently, without its completion.
/// </summary>
public abstract class Tween
{
    // Frame deltas summed in float fall short of the duration by a hair (50 steps of 0.02 are 0.99999998).
    private const double EndEpsilon = 1e-6;

    private readonly GameObject? _owner;
    private double _elapsed;
    private TweenRunner? _runner;
    private Action? _onComplete;
    private TweenState _state = TweenState.Playing;

    private protected Tween(object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be finite and not negative.");
        }
        Target = target;
        Duration = duration;
        _owner = target switch
        {
            GameObject go => go,
            Transform t => t.GameObject,
            Component { IsAttached: true } c => c.GameObject,
            _ => null,
        };
    }

    /// <summary>What the tween changes; <see cref="TweenRunner.Stop(object)"/> matches on it.</summary>
    public object Target { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Runs on real (unscaled) time, so a paused game does not hold it.</summary>
    public bool UsesRealTime { get; private set; }

    public bool IsPlaying => _state == TweenState.Playing;

    public bool IsCompleted => _state == TweenState.Completed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween reaches its end; replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    /// <summary>Ends the tween where it is, without its completion.</summary>
    public void Stop()
    {
        if (_state == TweenState.Playing)
        {
            End(TweenState.Stopped);
        }
    }

    /// <summary>Advances by <paramref name="delta"/> seconds; false once the tween has ended.</summary>
    internal bool Step(float delta)
    {
        if (_state != TweenState.Playing)
        {
            return false;
        }
        if (_owner is { IsDestroyed: true })
        {
            End(TweenState.Stopped);
            return false;
        }
        var ends = _elapsed + delta >= Duration - EndEpsilon;
        if (!(delta > 0f) && !ends)
        {
            // Frozen time: write nothing, so the value is free for whoever else moves it meanwhile.
            return true;
        }
        if (ends)
        {
            Finish();
            return false;
        }
        _elapsed += delta;
        Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
        return true;
    }

    internal void AttachTo(TweenRunner runner)
    {
        if (_runner is not null)
        {
            throw new InvalidOperationException("This tween already runs.");
        }
        _runner = runner;
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (which may leave 0..1 for back and elastic eases).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    private protected abstract void ApplyEnd();

    private void Finish()
    {
        _elapsed = Duration;
        // Marked first: a completion that starts or stops tweens of the same target must not see this one as running.
        End(TweenState.Completed);
        ApplyEnd();
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    private void End(TweenState state)
    {
        _state = state;
        _runner?.Ended(this);
    }

    private enum TweenState : byte
    {
        Playing,
        Completed,
        Stopped,
    }
}
