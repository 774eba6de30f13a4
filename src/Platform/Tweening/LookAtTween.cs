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

    private protected override void Apply(float eased) => Write(Quaternion.Slerp(_start, Aim(), eased));

    private protected override void ApplyEnd() => Write(Aim());

    private void Write(Quaternion rotation)
    {
        if (_transform.Parent is null)
        {
            _transform.LocalRotation = rotation;
        }
        else
        {
            _transform.Rotation = rotation;
        }
    }

    private Quaternion Aim()
    {
        // A root's position is its local one; reading that skips rebuilding the world matrix a turn dirtied.
        var position = _transform.Parent is null ? _transform.LocalPosition : _transform.Position;
        var forward = Point - position;
        if (forward.LengthSquared() > 1e-12f)
        {
            _lastAim = Transform.LookRotation(forward, WorldUp);
        }
        // Standing on the point: keep the last direction rather than spin.
        return _lastAim;
    }
}
