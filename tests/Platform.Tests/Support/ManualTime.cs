namespace OrbLegion.Platform.Tests.Support;

/// <summary>A clock that moves only when a test moves it, for code that takes a <see cref="TimeProvider"/>.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    private long _ticks;

    public ManualTime()
        : this(new DateTimeOffset(2026, 12, 23, 10, 30, 5, TimeSpan.Zero))
    {
    }

    public override DateTimeOffset GetUtcNow() => _now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void Advance(TimeSpan by)
    {
        _now += by;
        _ticks += by.Ticks;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
