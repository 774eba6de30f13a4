using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A box or sphere collider's world shape, read once for a bake so each cell costs only arithmetic.</summary>
internal readonly struct BakeShape
{
    private readonly bool _isBox;
    private readonly Vector3 _center;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverse;
    private readonly Vector3 _half;
    private readonly float _radius;
    // World up in the box's own axes: the direction of a vertical line through it.
    private readonly Vector3 _localUp;

    public BakeShape(Collider collider)
    {
        switch (collider)
        {
            case BoxCollider box:
                {
                    _isBox = true;
                    _center = box.WorldCenter;
                    _rotation = box.Transform.Rotation;
                    _inverse = Quaternion.Inverse(_rotation);
                    _half = box.WorldHalfExtents;
                    _localUp = Vector3.Transform(Vector3.UnitY, _inverse);
                    var m = Matrix4x4.CreateFromQuaternion(_rotation);
                    var h = _half;
                    var ext = new Vector3(
                        (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                        (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                        (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                    Lo = _center - ext;
                    Hi = _center + ext;
                    break;
                }
            case SphereCollider sphere:
                _center = sphere.WorldCenter;
                _radius = sphere.WorldRadius;
                _rotation = _inverse = Quaternion.Identity;
                Lo = _center - new Vector3(_radius);
                Hi = _center + new Vector3(_radius);
                break;
            default:
                throw new ArgumentException($"No bake shape for {collider.GetType().Name}.", nameof(collider));
        }
    }

    /// <summary>World bounds.</summary>
    public Vector3 Lo { get; }

    public Vector3 Hi { get; }

    /// <summary>The highest point of the shape on the vertical line through (x, z), or null when the line misses it.</summary>
    public float? TopAt(float x, float z)
    {
        if (!_isBox)
        {
            var dx = x - _center.X;
            var dz = z - _center.Z;
            var d2 = (dx * dx) + (dz * dz);
            return d2 > _radius * _radius ? null : _center.Y + MathF.Sqrt((_radius * _radius) - d2);
        }
        // The vertical line in the box's own axes, clipped by its three slabs.
        var o = Vector3.Transform(new Vector3(x - _center.X, 0f, z - _center.Z), _inverse);
        var d = _localUp;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, _half.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, _half.Y, ref tMin, ref tMax) || !Slab(o.Z, d.Z, _half.Z, ref tMin, ref tMax))
        {
            return null;
        }
        return _center.Y + tMax;
    }

    /// <summary>
    /// How far the vertical line through (x, z) stays from the part of the shape between heights y0
    /// and y1, measured across: exact for spheres and for boxes with an upright axis, the distance
    /// between the line's segment and the box for tilted ones.
    /// </summary>
    public float DistanceInBand(float x, float z, float y0, float y1)
    {
        if (!_isBox)
        {
            if (y1 < _center.Y - _radius || y0 > _center.Y + _radius)
            {
                return float.PositiveInfinity;
            }
            // The widest slice of the sphere inside the band.
            var dy = Math.Clamp(_center.Y, y0, y1) - _center.Y;
            var slice = MathF.Sqrt(MathF.Max(0f, (_radius * _radius) - (dy * dy)));
            return MathF.Max(0f, new Vector2(x - _center.X, z - _center.Z).Length() - slice);
        }
        float vertical;
        if (MathF.Abs(_localUp.Y) > 0.9999f)
        {
            vertical = _half.Y;
        }
        else if (MathF.Abs(_localUp.X) > 0.9999f)
        {
            vertical = _half.X;
        }
        else if (MathF.Abs(_localUp.Z) > 0.9999f)
        {
            vertical = _half.Z;
        }
        else
        {
            return DistanceToSegment(new Vector3(x, y0, z), new Vector3(x, y1, z));
        }
        if (y1 < _center.Y - vertical || y0 > _center.Y + vertical)
        {
            return float.PositiveInfinity;
        }
        // Upright: across is the distance to the box's footprint, in its own horizontal axes.
        var local = Vector3.Transform(new Vector3(x - _center.X, 0f, z - _center.Z), _inverse);
        var excess = Vector3.Max(Vector3.Abs(local) - _half, Vector3.Zero);
        // The upright axis carries no horizontal offset; drop whatever rounding left on it.
        excess *= Vector3.One - Vector3.Abs(_localUp);
        return excess.Length();
    }

    /// <summary>The shortest distance between a segment and the shape, 0 when they touch.</summary>
    public float DistanceToSegment(Vector3 a, Vector3 b)
    {
        if (!_isBox)
        {
            var ab = b - a;
            var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(_center - a, ab) / ab.LengthSquared(), 0f, 1f);
            return MathF.Max(0f, Vector3.Distance(a + (ab * t), _center) - _radius);
        }
        // The distance to a convex body is convex along a line: a golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        var m1 = hi - (g * (hi - lo));
        var m2 = lo + (g * (hi - lo));
        var f1 = PointToBox(Vector3.Lerp(a, b, m1));
        var f2 = PointToBox(Vector3.Lerp(a, b, m2));
        for (var k = 0; k < 24; k++)
        {
            if (f1 < f2)
            {
                hi = m2;
                m2 = m1;
                f2 = f1;
                m1 = hi - (g * (hi - lo));
                f1 = PointToBox(Vector3.Lerp(a, b, m1));
            }
            else
            {
                lo = m1;
                m1 = m2;
                f1 = f2;
                m2 = lo + (g * (hi - lo));
                f2 = PointToBox(Vector3.Lerp(a, b, m2));
            }
        }
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(PointToBox(a), PointToBox(b)));
    }

    private float PointToBox(Vector3 p)
    {
        var local = Vector3.Transform(p - _center, _inverse);
        return Vector3.Distance(local, Vector3.Clamp(local, -_half, _half));
    }

    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-7f)
        {
            return MathF.Abs(o) <= half;
        }
        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
