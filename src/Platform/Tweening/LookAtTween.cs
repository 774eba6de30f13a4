using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Turns a transform until its +Z faces a fixed world point. The aim is taken again every step, so
/// a transform that other tweens move meanwhile still ends looking straight at the point.
/// </summary>
public sealed class LookAtTween : Tween
{
    private readonly Transform _transform;
    private readonly Quaternion _start;
    private Quaternion _lastAim;

    internal LookAtTween(Transform transform, Vector3 point, Vector3 worldUp, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        Point = point;
        WorldUp = worldUp;
        _start = transform.Rotation;
        _lastAim = _start;
    }

    public Vector3 Point { get; }

    public Vector3 WorldUp { get; }

    private protected override void Apply(float eased) => _transform.Rotation = Quaternion.Slerp(_start, Aim(), eased);

    private protected override void ApplyEnd() => _transform.Rotation = Aim();

    private Quaternion Aim()
    {
        var forward = Point - _transform.Position;
        if (forward.LengthSquared() > 1e-12f)
        {
            _lastAim = Transform.LookRotation(forward, WorldUp);
        }
        // Standing on the point: keep the last direction rather than spin.
        return _lastAim;
    }
}
