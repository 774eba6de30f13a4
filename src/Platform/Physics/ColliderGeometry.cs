using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A collider's shape in world space: a sphere, or a box turned by <see cref="Rotation"/>.</summary>
internal struct ColliderGeometry
{
    public bool IsBox;
    public bool Valid;
    public Vector3 Center;
    public float Radius;
    public Vector3 HalfExtents;
    public Quaternion Rotation;
    public Vector3 Min;
    public Vector3 Max;

    // Written in place: the shapes of hundreds of moving colliders are refreshed every step.
    public static void Sphere(Vector3 center, float radius, out ColliderGeometry g)
    {
        var r = new Vector3(radius);
        g.IsBox = false;
        g.Valid = IsFinite(center) && float.IsFinite(radius) && radius > 0f;
        g.Center = center;
        g.Radius = radius;
        g.HalfExtents = default;
        g.Rotation = Quaternion.Identity;
        g.Min = center - r;
        g.Max = center + r;
    }

    public static void Box(Vector3 center, Quaternion rotation, Vector3 halfExtents, out ColliderGeometry g)
    {
        // The world box of a turned box: the absolute rotation matrix applied to the half extents.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        g.IsBox = true;
        g.Valid = IsFinite(center) && IsFinite(rotation) && IsFinite(halfExtents) && halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f;
        g.Center = center;
        g.Radius = 0f;
        g.HalfExtents = halfExtents;
        g.Rotation = rotation;
        g.Min = center - e;
        g.Max = center + e;
    }

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        if (!IsBox)
        {
            var d = point - Center;
            var len = d.Length();
            return len <= Radius ? point : Center + (d * (Radius / len));
        }
        var inverse = Quaternion.Conjugate(Rotation);
        var local = Vector3.Transform(point - Center, inverse);
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Center + Vector3.Transform(clamped, Rotation);
    }

    /// <summary>True when the shape and the sphere share at least one point.</summary>
    public readonly bool OverlapsSphere(Vector3 center, float radius)
    {
        var q = ClosestPoint(center);
        return Vector3.DistanceSquared(q, center) <= radius * radius;
    }

    public readonly bool AabbOverlaps(in ColliderGeometry other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Exact overlap of two shapes: spheres in closed form, two boxes by separating axes.</summary>
    public readonly bool Overlaps(in ColliderGeometry other)
    {
        if (!IsBox)
        {
            if (!other.IsBox)
            {
                var r = Radius + other.Radius;
                return Vector3.DistanceSquared(Center, other.Center) <= r * r;
            }
            return other.OverlapsSphere(Center, Radius);
        }
        if (!other.IsBox)
        {
            return OverlapsSphere(other.Center, other.Radius);
        }
        return BoxesOverlap(this, other);
    }

    /// <summary>A box's three local axes in the world.</summary>
    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static bool BoxesOverlap(in ColliderGeometry a, in ColliderGeometry b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var d = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], d, a, b, axesA, axesB) || Separated(axesB[i], d, a, b, axesA, axesB))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give no axis; the face axes already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, d, a, b, axesA, axesB))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, in ColliderGeometry a, in ColliderGeometry b, ReadOnlySpan<Vector3> axesA, ReadOnlySpan<Vector3> axesB)
    {
        var ra = (a.HalfExtents.X * MathF.Abs(Vector3.Dot(axesA[0], axis))) + (a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesA[1], axis))) + (a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesA[2], axis)));
        var rb = (b.HalfExtents.X * MathF.Abs(Vector3.Dot(axesB[0], axis))) + (b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axesB[1], axis))) + (b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axesB[2], axis)));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    /// <summary>
    /// How deep two shapes overlap (negative or zero when apart), with the direction from this shape
    /// to the other along which they part soonest. Zero direction when the centres coincide.
    /// </summary>
    public readonly float Penetration(in ColliderGeometry other, out Vector3 normal)
    {
        if (!IsBox && !other.IsBox)
        {
            var d = other.Center - Center;
            var len = d.Length();
            normal = len > 1e-6f ? d / len : Vector3.Zero;
            return Radius + other.Radius - len;
        }
        if (!IsBox)
        {
            var depth = other.SphereDepth(Center, Radius, out var outward);
            normal = -outward;
            return depth;
        }
        if (!other.IsBox)
        {
            return SphereDepth(other.Center, other.Radius, out normal);
        }
        return BoxDepth(this, other, out normal);
    }

    /// <summary>How deep a sphere reaches into this box, and the way out of the box for the sphere.</summary>
    private readonly float SphereDepth(Vector3 center, float radius, out Vector3 outward)
    {
        var inverse = Quaternion.Conjugate(Rotation);
        var local = Vector3.Transform(center - Center, inverse);
        var clamped = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        var gap = local - clamped;
        var distance = gap.Length();
        if (distance > 1e-6f)
        {
            outward = Vector3.Transform(gap / distance, Rotation);
            return radius - distance;
        }
        // The centre is inside: out through the nearest face.
        var room = HalfExtents - Vector3.Abs(local);
        Vector3 axis;
        float inside;
        if (room.X <= room.Y && room.X <= room.Z)
        {
            axis = new Vector3(local.X < 0f ? -1f : 1f, 0f, 0f);
            inside = room.X;
        }
        else if (room.Y <= room.Z)
        {
            axis = new Vector3(0f, local.Y < 0f ? -1f : 1f, 0f);
            inside = room.Y;
        }
        else
        {
            axis = new Vector3(0f, 0f, local.Z < 0f ? -1f : 1f);
            inside = room.Z;
        }
        outward = Vector3.Transform(axis, Rotation);
        return radius + inside;
    }

    /// <summary>Two boxes: the least overlap over the separating axes is how far they are apart from parting.</summary>
    private static float BoxDepth(in ColliderGeometry a, in ColliderGeometry b, out Vector3 normal)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        var d = b.Center - a.Center;
        var best = float.MaxValue;
        normal = Vector3.Zero;
        for (var i = 0; i < 15; i++)
        {
            var axis = i < 3 ? axesA[i] : i < 6 ? axesB[i - 3] : Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
            var len = axis.Length();
            // Parallel edges give no axis; the face axes already cover that case.
            if (len < 1e-5f)
            {
                continue;
            }
            axis /= len;
            var along = Vector3.Dot(d, axis);
            var overlap = Reach(a, axis, axesA) + Reach(b, axis, axesB) - MathF.Abs(along);
            if (overlap < best)
            {
                best = overlap;
                normal = along < 0f ? -axis : axis;
            }
        }
        if (d.LengthSquared() < 1e-12f)
        {
            normal = Vector3.Zero;
        }
        return best;
    }

    private static float Reach(in ColliderGeometry g, Vector3 axis, ReadOnlySpan<Vector3> axes) =>
        (g.HalfExtents.X * MathF.Abs(Vector3.Dot(axes[0], axis))) + (g.HalfExtents.Y * MathF.Abs(Vector3.Dot(axes[1], axis))) + (g.HalfExtents.Z * MathF.Abs(Vector3.Dot(axes[2], axis)));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
