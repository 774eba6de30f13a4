using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace OrbLegion.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both local, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            SettingsChanged();
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Half the box's extent along each of its own axes, in world units.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var g = CurrentGeometry();
        return g.Valid ? g.ClosestPoint(point) : point;
    }

    internal override void ComputeGeometry(Vector3 position, Quaternion rotation, Vector3 scale, out ColliderGeometry geometry) =>
        // A negative size is not mirrored into a valid one: it stays invalid and is reported.
        ColliderGeometry.Box(position + Vector3.Transform(_center * scale, rotation), rotation, _size * Vector3.Abs(scale) * 0.5f, out geometry);

    internal override string? CheckSize(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        if (!ColliderGeometry.IsFinite(_center))
        {
            return "a box collider whose centre is not a number";
        }
        return ColliderGeometry.IsFinite(s) && s.X > 0f && s.Y > 0f && s.Z > 0f && s.X <= MaxSize && s.Y <= MaxSize && s.Z <= MaxSize
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"a box collider of size ({s.X}, {s.Y}, {s.Z})");
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin)
    {
        var s = (_size * Vector3.Abs(scale)) + new Vector3(2f * skin);
        var offset = _center * scale;
        return offset == Vector3.Zero ? new ColliderBoxShape(this, s) : new ColliderOffsetShape(this, new BoxShape(JitterMath.ToJitter(s)), offset);
    }
}
