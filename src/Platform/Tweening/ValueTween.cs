namespace OrbLegion.Platform;

/// <summary>A tween of a value between a start read once when it begins and an end, written through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;

    internal ValueTween(object target, T start, T end, float duration, Action<T> setter, Func<T, T, float, T> interpolate)
        : base(target, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        Start = start;
        End = end;
        _setter = setter;
        _interpolate = interpolate;
    }

    public T Start { get; }

    public T End { get; }

    private protected override void Apply(float eased) => _setter(_interpolate(Start, End, eased));

    private protected override void ApplyEnd() => _setter(End);
}
