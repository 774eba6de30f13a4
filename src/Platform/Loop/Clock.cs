namespace OrbLegion.Platform;

/// <summary>
/// Game and real time. The game delta is capped and scaled; physics runs in fixed steps of
/// <see cref="FixedDeltaTime"/> while game time is owed. Inside a physics step the delta and the
/// game time are the step's, as physics code expects. Real time is real: neither capped nor
/// scaled, so everything that runs on it (real-time waits, tweens, animators, sounds) agrees
/// across a stall.
/// </summary>
public sealed class Clock
{
    /// <summary>No frame counts for more than this, so a stall never floods the physics.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    public const float FixedStep = 0.02f;

    // Float sums drift: a step that is owed by less than this is taken anyway.
    private const double StepEpsilon = 1e-9;

    private float _timeScale = 1f;
    private double _gameTime;
    private double _fixedTime;
    private double _realTime;
    private float _delta;
    private float _realDelta;
    private double _realDeltaExact;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    /// <summary>Seconds of game time this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : _delta;

    /// <summary>Real seconds this frame, unaffected by the cap and the time scale; the sum of these is <see cref="RealTimeSinceStartup"/>.</summary>
    public float RealDeltaTime => _realDelta;

    /// <summary>This frame's real seconds to the bit, as the host gave them (a bad value taken as 0): a replay runs the frame again with exactly these.</summary>
    public double RealDeltaExact => _realDeltaExact;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Game seconds since start (the step's time inside a physics step).</summary>
    public float GameTime => (float)(InPhysicsStep ? _fixedTime : _gameTime);

    internal double GameTimeExact => _gameTime;

    /// <summary>Real seconds since the program started, unaffected by the time scale.</summary>
    public float RealTimeSinceStartup => (float)_realTime;

    internal double RealTimeExact => _realTime;

    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Starts a frame that took <paramref name="realDelta"/> real seconds.</summary>
    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        FrameCount++;
        _realTime += realDelta;
        _realDeltaExact = realDelta;
        _realDelta = (float)realDelta;
        _delta = (float)Math.Min(realDelta, MaxFrameDelta) * _timeScale;
        _gameTime += _delta;
    }

    /// <summary>Takes one fixed step if game time owes one.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_fixedTime + FixedStep > _gameTime + StepEpsilon)
        {
            return false;
        }
        _fixedTime += FixedStep;
        return true;
    }
}
