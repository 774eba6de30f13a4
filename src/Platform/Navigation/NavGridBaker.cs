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
        var walkable = new List<BakeShape>();
        var obstacles = new List<BakeShape>();
        foreach (var c in colliders)
        {
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy || c.IsTrigger || c is not (BoxCollider or SphereCollider))
            {
                continue;
            }
            if ((settings.WalkableLayers & (1 << c.Layer)) != 0)
            {
                walkable.Add(new BakeShape(c));
            }
            else if (IsStaticSolid(c))
            {
                obstacles.Add(new BakeShape(c));
            }
        }

        var cell = settings.CellSize;
        if (walkable.Count == 0)
        {
            return new NavGrid(0f, 0f, 0, 0, cell, settings.MaxStep, []);
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var s in walkable)
        {
            minX = MathF.Min(minX, s.Lo.X);
            minZ = MathF.Min(minZ, s.Lo.Z);
            maxX = MathF.Max(maxX, s.Hi.X);
            maxZ = MathF.Max(maxZ, s.Hi.Z);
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
        var grid = new GridFrame(minX, minZ, width, depth, cell);

        var heights = new float[width * depth];
        Array.Fill(heights, float.NaN);
        foreach (var s in walkable)
        {
            var (x0, z0, x1, z1) = grid.Range(s.Lo, s.Hi, 0f);
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    var i = (cz * width) + cx;
                    if (s.TopAt(grid.X(cx), grid.Z(cz)) is { } t && !(t <= heights[i]))
                    {
                        heights[i] = t;
                    }
                }
            }
        }

        // Carving is decided on the heights as baked, then applied, so the order of the colliders does not matter.
        var carved = new bool[heights.Length];
        foreach (var s in obstacles)
        {
            Carve(s, standsOn: false);
        }
        // A walkable collider that rises above a step from the ground beside it (a platform's side) is a wall for that ground.
        foreach (var s in walkable)
        {
            Carve(s, standsOn: true);
        }
        for (var i = 0; i < heights.Length; i++)
        {
            if (carved[i])
            {
                heights[i] = float.NaN;
            }
        }
        return new NavGrid(minX, minZ, width, depth, cell, settings.MaxStep, heights);

        void Carve(in BakeShape s, bool standsOn)
        {
            var radius = settings.AgentRadius;
            var (x0, z0, x1, z1) = grid.Range(s.Lo, s.Hi, radius);
            for (var cz = z0; cz <= z1; cz++)
            {
                for (var cx = x0; cx <= x1; cx++)
                {
                    var i = (cz * width) + cx;
                    var h = heights[i];
                    // Only what stands between a step above the ground and head height is in the way.
                    var bottom = h + settings.MaxStep;
                    var top = h + settings.AgentHeight;
                    if (float.IsNaN(h) || s.Hi.Y <= bottom || s.Lo.Y > top)
                    {
                        continue;
                    }
                    var x = grid.X(cx);
                    var z = grid.Z(cz);
                    if (standsOn && s.TopAt(x, z) is { } t && t >= h - 1e-4f)
                    {
                        continue;
                    }
                    if (s.DistanceInBand(x, z, bottom, top) <= radius)
                    {
                        carved[i] = true;
                    }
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

    /// <summary>Where the grid's cells are, while it is being baked.</summary>
    private readonly record struct GridFrame(float MinX, float MinZ, int Width, int Depth, float Cell)
    {
        public float X(int cx) => MinX + ((cx + 0.5f) * Cell);

        public float Z(int cz) => MinZ + ((cz + 0.5f) * Cell);

        /// <summary>The cells whose centres may lie within <paramref name="grow"/> of the bounds.</summary>
        public (int X0, int Z0, int X1, int Z1) Range(Vector3 lo, Vector3 hi, float grow) => (
            Math.Max(0, (int)MathF.Floor((lo.X - grow - MinX) / Cell)),
            Math.Max(0, (int)MathF.Floor((lo.Z - grow - MinZ) / Cell)),
            Math.Min(Width - 1, (int)MathF.Floor((hi.X + grow - MinX) / Cell)),
            Math.Min(Depth - 1, (int)MathF.Floor((hi.Z + grow - MinZ) / Cell)));
    }
}
