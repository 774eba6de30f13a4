using System.Globalization;
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace OrbLegion.Platform;

/// <summary>A sphere around <see cref="Center"/> (local), its radius scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            SettingsChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            SettingsChanged();
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius => Radius * MaxAxis(Transform.LossyScale);

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var g = CurrentGeometry();
        return g.Valid ? g.ClosestPoint(point) : point;
    }

    internal override void ComputeGeometry(Vector3 position, Quaternion rotation, Vector3 scale, out ColliderGeometry geometry) =>
        ColliderGeometry.Sphere(position + Vector3.Transform(_center * scale, rotation), _radius * MaxAxis(scale), out geometry);

    internal override string? CheckSize(Vector3 scale)
    {
        var r = _radius * MaxAxis(scale);
        if (!ColliderGeometry.IsFinite(_center))
        {
            return "a sphere collider whose centre is not a number";
        }
        return float.IsFinite(r) && r > 0f && r <= MaxSize ? null : string.Create(CultureInfo.InvariantCulture, $"a sphere collider of radius {r}");
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, float skin)
    {
        var r = (_radius * MaxAxis(scale)) + skin;
        var offset = _center * scale;
        return offset == Vector3.Zero ? new ColliderSphereShape(this, r) : new ColliderOffsetShape(this, new SphereShape(r), offset);
    }

    private static float MaxAxis(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
