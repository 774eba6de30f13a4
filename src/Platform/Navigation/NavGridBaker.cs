using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Settings of one bake.</summary>
public readonly record struct NavBakeSettings(int WalkableLayers, float CellSize, float AgentRadius, float AgentHeight, float MaxStep, int MaxCells);

/// <summary>
/// Turns colliders into a <see cref="NavGrid"/>: the tops of walkable colliders give the heights,
/// solid static obstacles standing in the walking band are carved out by the agent radius.
/// </summary>
public static class NavGridBaker
{
    public static NavGrid Bake(IEnumerable<Collider> colliders, NavBakeSettings settings, DebugLog? log = null)
    {
        var walkable = new List<Collider>();
        var obstacles = new List<Collider>();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy || c.IsTrigger || c is not (BoxCollider or SphereCollider))
            {
                continue;
            }
            if ((settings.WalkableLayers & (1 << c.Layer)) != 0)
            {
                walkable.Add(c);
            }
            else if (IsStaticSolid(c))
            {
                obstacles.Add(c);
            }
        }

        var cell = settings.CellSize;
        if (walkable.Count == 0)
        {
            return new NavGrid(0f, 0f, 0, 0, cell, settings.MaxStep, []);
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in walkable)
        {
            var (lo, hi) = WorldBounds(c);
            minX = MathF.Min(minX, lo.X);
            minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X);
            maxZ = MathF.Max(maxZ, hi.Z);
        }
        int width, depth;
        while (true)
        {
            width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
            depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
            if ((long)width * depth <= settings.MaxCells)
            {
                break;
            }
            cell *= 2f;
            log?.Warning($"Navigation bake: {width} x {depth} cells is more than {settings.MaxCells}; baking at {cell} units a cell instead.");
        }

        var heights = new float[width * depth];
        Array.Fill(heights, float.NaN);
        foreach (var c in walkable)
        {
            var (lo, hi) = WorldBounds(c);
            ForCells(lo, hi, 0f, (cx, cz, x, z) =>
            {
                var top = TopAt(c, x, z);
                var i = (cz * width) + cx;
                if (top is { } t && !(t <= heights[i]))
                {
                    heights[i] = t;
                }
            });
        }

        // Carving is decided on the heights as baked, then applied, so the order of the colliders does not matter.
        var radius = settings.AgentRadius;
        var carved = new bool[heights.Length];
        foreach (var c in obstacles)
        {
            Carve(c, standsOn: false);
        }
        // A walkable collider that rises above a step from the ground beside it (a platform's side) is a wall for that ground.
        foreach (var c in walkable)
        {
            Carve(c, standsOn: true);
        }
        for (var i = 0; i < heights.Length; i++)
        {
            if (carved[i])
            {
                heights[i] = float.NaN;
            }
        }
        return new NavGrid(minX, minZ, width, depth, cell, settings.MaxStep, heights);

        void Carve(Collider c, bool standsOn)
        {
            var (lo, hi) = WorldBounds(c);
            ForCells(lo, hi, radius, (cx, cz, x, z) =>
            {
                var i = (cz * width) + cx;
                var h = heights[i];
                // Only what stands between a step above the ground and head height is in the way.
                var bottom = h + settings.MaxStep;
                var top = h + settings.AgentHeight;
                if (float.IsNaN(h) || hi.Y <= bottom || lo.Y > top)
                {
                    return;
                }
                if (standsOn && TopAt(c, x, z) is { } t && t >= h - 1e-4f)
                {
                    return;
                }
                if (DistanceInBand(c, x, z, bottom, top) <= radius)
                {
                    carved[i] = true;
                }
            });
        }

        void ForCells(Vector3 lo, Vector3 hi, float grow, Action<int, int, float, float> visit)
        {
            var x0 = Math.Max(0, (int)MathF.Floor((lo.X - grow - minX) / cell));
            var z0 = Math.Max(0, (int)MathF.Floor((lo.Z - grow - minZ) / cell));
            var x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X + grow - minX) / cell));
            var z1 = Math.Min(depth - 1, (int)MathF.Floor((hi.Z + grow - minZ) / cell));
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    visit(cx, cz, minX + ((cx + 0.5f) * cell), minZ + ((cz + 0.5f) * cell));
                }
            }
        }
    }

    /// <summary>A collider without a body up its chain, not on an agent: it never moves, so it can be carved.</summary>
    private static bool IsStaticSolid(Collider c)
    {
        if (c.GetComponent<NavAgent>() is not null)
        {
            return false;
        }
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is not null)
            {
                return false;
            }
        }
        return true;
    }

    internal static (Vector3 Min, Vector3 Max) WorldBounds(Collider c)
    {
        switch (c)
        {
            case BoxCollider box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(box.Transform.Rotation);
                    var h = box.WorldHalfExtents;
                    var ext = new Vector3(
                        (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
                        (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
                        (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
                    var center = box.WorldCenter;
                    return (center - ext, center + ext);
                }
            case SphereCollider sphere:
                {
                    var r = new Vector3(sphere.WorldRadius);
                    return (sphere.WorldCenter - r, sphere.WorldCenter + r);
                }
            default:
                throw new ArgumentException($"No bounds for {c.GetType().Name}.", nameof(c));
        }
    }

    /// <summary>The highest point of the collider on the vertical line through (x, z), or null when the line misses it.</summary>
    internal static float? TopAt(Collider c, float x, float z)
    {
        switch (c)
        {
            case BoxCollider box:
                {
                    // The vertical line in the box's own axes, clipped by its three slabs.
                    var inv = Quaternion.Inverse(box.Transform.Rotation);
                    var center = box.WorldCenter;
                    var o = Vector3.Transform(new Vector3(x, center.Y, z) - center, inv);
                    var d = Vector3.Transform(Vector3.UnitY, inv);
                    var h = box.WorldHalfExtents;
                    float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                    if (!Slab(o.X, d.X, h.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, h.Y, ref tMin, ref tMax) || !Slab(o.Z, d.Z, h.Z, ref tMin, ref tMax))
                    {
                        return null;
                    }
                    return center.Y + tMax;
                }
            case SphereCollider sphere:
                {
                    var center = sphere.WorldCenter;
                    var r = sphere.WorldRadius;
                    var dx = x - center.X;
                    var dz = z - center.Z;
                    var d2 = (dx * dx) + (dz * dz);
                    return d2 > r * r ? null : center.Y + MathF.Sqrt((r * r) - d2);
                }
            default:
                return null;
        }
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

    /// <summary>
    /// How far the vertical line through (x, z) stays from the part of the collider between heights
    /// y0 and y1, measured across: exact for spheres and for boxes with an upright axis, the distance
    /// between the line's segment and the box for tilted ones.
    /// </summary>
    internal static float DistanceInBand(Collider c, float x, float z, float y0, float y1)
    {
        switch (c)
        {
            case SphereCollider sphere:
                {
                    var center = sphere.WorldCenter;
                    var r = sphere.WorldRadius;
                    if (y1 < center.Y - r || y0 > center.Y + r)
                    {
                        return float.PositiveInfinity;
                    }
                    // The widest slice of the sphere inside the band.
                    var dy = Math.Clamp(center.Y, y0, y1) - center.Y;
                    var slice = MathF.Sqrt(MathF.Max(0f, (r * r) - (dy * dy)));
                    var across = new Vector2(x - center.X, z - center.Z).Length();
                    return MathF.Max(0f, across - slice);
                }
            case BoxCollider box:
                {
                    var rotation = box.Transform.Rotation;
                    var h = box.WorldHalfExtents;
                    var axes = (X: Vector3.Transform(Vector3.UnitX, rotation), Y: Vector3.Transform(Vector3.UnitY, rotation), Z: Vector3.Transform(Vector3.UnitZ, rotation));
                    Vector3 a, b;
                    float ha, hb, hv;
                    if (MathF.Abs(axes.Y.Y) > 0.9999f)
                    {
                        (a, b, ha, hb, hv) = (axes.X, axes.Z, h.X, h.Z, h.Y);
                    }
                    else if (MathF.Abs(axes.X.Y) > 0.9999f)
                    {
                        (a, b, ha, hb, hv) = (axes.Y, axes.Z, h.Y, h.Z, h.X);
                    }
                    else if (MathF.Abs(axes.Z.Y) > 0.9999f)
                    {
                        (a, b, ha, hb, hv) = (axes.X, axes.Y, h.X, h.Y, h.Z);
                    }
                    else
                    {
                        return DistanceToSegment(c, new Vector3(x, y0, z), new Vector3(x, y1, z));
                    }
                    var center = box.WorldCenter;
                    if (y1 < center.Y - hv || y0 > center.Y + hv)
                    {
                        return float.PositiveInfinity;
                    }
                    var p = new Vector2(x - center.X, z - center.Z);
                    var ea = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, new Vector2(a.X, a.Z))) - ha);
                    var eb = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, new Vector2(b.X, b.Z))) - hb);
                    return MathF.Sqrt((ea * ea) + (eb * eb));
                }
            default:
                return float.PositiveInfinity;
        }
    }

    /// <summary>The shortest distance between a segment and a collider, 0 when they touch.</summary>
    internal static float DistanceToSegment(Collider c, Vector3 a, Vector3 b)
    {
        switch (c)
        {
            case SphereCollider sphere:
                {
                    var center = sphere.WorldCenter;
                    var ab = b - a;
                    var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(center - a, ab) / ab.LengthSquared(), 0f, 1f);
                    return MathF.Max(0f, Vector3.Distance(a + (ab * t), center) - sphere.WorldRadius);
                }
            case BoxCollider box:
                {
                    // The distance to a convex body is convex along a line: a golden-section search finds its minimum.
                    var inv = Quaternion.Inverse(box.Transform.Rotation);
                    var center = box.WorldCenter;
                    var h = box.WorldHalfExtents;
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

                    float PointToBox(Vector3 p)
                    {
                        var local = Vector3.Transform(p - center, inv);
                        var q = Vector3.Clamp(local, -h, h);
                        return Vector3.Distance(local, q);
                    }
                }
            default:
                return float.PositiveInfinity;
        }
    }
}
