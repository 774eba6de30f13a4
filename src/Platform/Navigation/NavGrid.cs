using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Baked navigation data: a height grid over the XZ plane. A cell is walkable when it has a height;
/// walkable cells that reach each other (eight ways, no corner cutting, steps no higher than
/// <see cref="MaxStep"/>) share a region number, so "reachable" is one comparison.
/// </summary>
public sealed class NavGrid
{
    private readonly float[] _heights;
    private readonly int[] _region;
    private readonly int[] _regionBounds;

    /// <summary>A grid of <paramref name="width"/> by <paramref name="depth"/> cells whose first corner is at (originX, originZ); NaN heights are blocked.</summary>
    public NavGrid(float originX, float originZ, int width, int depth, float cellSize, float maxStep, float[] heights)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(depth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        if (heights.Length != width * depth)
        {
            throw new ArgumentException($"Expected {width * depth} heights, got {heights.Length}.", nameof(heights));
        }
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        MaxStep = maxStep;
        _heights = heights;
        _region = new int[heights.Length];
        RegionCount = LabelRegions(out _regionBounds);
    }

    public float OriginX { get; }
    public float OriginZ { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>The highest step between neighbouring cells that an agent walks up or down.</summary>
    public float MaxStep { get; }

    public int CellCount => _heights.Length;

    /// <summary>How many separate walkable regions the grid has.</summary>
    public int RegionCount { get; }

    public int WalkableCount { get; private set; }

    public bool IsWalkable(int index) => _region[index] >= 0;

    /// <summary>The region of a cell, -1 when it is blocked.</summary>
    public int RegionOf(int index) => _region[index];

    public float HeightOf(int index) => _heights[index];

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InBounds(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Depth;

    /// <summary>The cell under a point, -1 outside the grid.</summary>
    public int IndexAt(float x, float z)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        return InBounds(cx, cz) ? (cz * Width) + cx : -1;
    }

    /// <summary>True when the point lies over a walkable cell.</summary>
    public bool IsWalkableAt(float x, float z)
    {
        var i = IndexAt(x, z);
        return i >= 0 && _region[i] >= 0;
    }

    public Vector2 CellCenter(int index)
    {
        var cx = index % Width;
        var cz = index / Width;
        return new Vector2(OriginX + ((cx + 0.5f) * CellSize), OriginZ + ((cz + 0.5f) * CellSize));
    }

    /// <summary>The point of a cell's square nearest to <paramref name="p"/>, kept a hair inside so it maps back to the same cell.</summary>
    public Vector2 ClampIntoCell(int index, Vector2 p)
    {
        if (IndexAt(p.X, p.Y) == index)
        {
            return p;
        }
        var cx = index % Width;
        var cz = index / Width;
        var inset = CellSize * 1e-3f;
        var minX = OriginX + (cx * CellSize) + inset;
        var minZ = OriginZ + (cz * CellSize) + inset;
        var maxX = minX + CellSize - (2f * inset);
        var maxZ = minZ + CellSize - (2f * inset);
        return new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minZ, maxZ));
    }

    /// <summary>
    /// The walkable cell nearest to (x, z), in <paramref name="region"/> or in any region when it is
    /// negative; -1 when there is none. A point off the region is first brought into the region's
    /// bounds, so a far point costs no more than a near one.
    /// </summary>
    public int FindNearest(float x, float z, int region = -1)
    {
        if (WalkableCount == 0 || region >= RegionCount)
        {
            return -1;
        }
        int minX = 0, minZ = 0, maxX = Width - 1, maxZ = Depth - 1;
        if (region >= 0)
        {
            minX = _regionBounds[region * 4];
            minZ = _regionBounds[(region * 4) + 1];
            maxX = _regionBounds[(region * 4) + 2];
            maxZ = _regionBounds[(region * 4) + 3];
        }
        var fx = (x - OriginX) / CellSize;
        var fz = (z - OriginZ) / CellSize;
        if (!float.IsFinite(fx) || !float.IsFinite(fz))
        {
            return -1;
        }
        fx = Math.Clamp(fx, minX, maxX + 0.999f);
        fz = Math.Clamp(fz, minZ, maxZ + 0.999f);
        var c0x = (int)fx;
        var c0z = (int)fz;
        var best = -1;
        var bestD2 = float.MaxValue;
        var maxR = Math.Max(maxX - minX, maxZ - minZ) + 1;
        for (var r = 0; r <= maxR; r++)
        {
            // Every cell on ring r lies at least r - 1 cells from the point.
            if (best >= 0 && (r - 1) * (r - 1) > bestD2)
            {
                break;
            }
            var x0 = c0x - r;
            var x1 = c0x + r;
            var z0 = c0z - r;
            var z1 = c0z + r;
            if (x0 < minX && x1 > maxX && z0 < minZ && z1 > maxZ)
            {
                break;
            }
            for (var cx = Math.Max(x0, minX); cx <= Math.Min(x1, maxX); cx++)
            {
                Consider(cx, z0);
                if (r > 0)
                {
                    Consider(cx, z1);
                }
            }
            for (var cz = Math.Max(z0 + 1, minZ); cz <= Math.Min(z1 - 1, maxZ); cz++)
            {
                Consider(x0, cz);
                if (r > 0)
                {
                    Consider(x1, cz);
                }
            }
        }
        return best;

        void Consider(int cx, int cz)
        {
            if (cx < minX || cx > maxX || cz < minZ || cz > maxZ)
            {
                return;
            }
            var i = (cz * Width) + cx;
            var reg = _region[i];
            if (reg < 0 || (region >= 0 && reg != region))
            {
                return;
            }
            var dx = Math.Clamp(fx, cx, cx + 1f) - fx;
            var dz = Math.Clamp(fz, cz, cz + 1f) - fz;
            var d2 = (dx * dx) + (dz * dz);
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = i;
            }
        }
    }

    /// <summary>
    /// True when a walker can go straight from <paramref name="from"/> to <paramref name="to"/>: every
    /// cell the segment touches is walkable and each step between them is low enough. Where the
    /// segment passes exactly through a corner, both side cells must be open. Allocates nothing.
    /// </summary>
    public bool IsLineClear(Vector2 from, Vector2 to)
    {
        var cx = CellX(from.X);
        var cz = CellZ(from.Y);
        if (!InBounds(cx, cz))
        {
            return false;
        }
        var index = (cz * Width) + cx;
        if (_region[index] < 0)
        {
            return false;
        }
        var ex = CellX(to.X);
        var ez = CellZ(to.Y);
        var dx = to.X - from.X;
        var dz = to.Y - from.Y;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX != 0 ? (OriginX + ((cx + (stepX > 0 ? 1 : 0)) * CellSize) - from.X) / dx : float.PositiveInfinity;
        var tMaxZ = stepZ != 0 ? (OriginZ + ((cz + (stepZ > 0 ? 1 : 0)) * CellSize) - from.Y) / dz : float.PositiveInfinity;
        // The segment crosses at most this many cell borders; rounding must never make the walk run on.
        var remaining = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        const float cornerEpsilon = 1e-5f;
        while (remaining > 0 && (cx != ex || cz != ez))
        {
            var previous = index;
            if (MathF.Abs(tMaxX - tMaxZ) < cornerEpsilon)
            {
                if (!Open(previous, cx + stepX, cz) || !Open(previous, cx, cz + stepZ))
                {
                    return false;
                }
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                remaining -= 2;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
                remaining--;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
                remaining--;
            }
            if (!Open(previous, cx, cz))
            {
                return false;
            }
            index = (cz * Width) + cx;
        }
        // Rounding can leave the walk one cell short of the end; the end cell must be open all the same.
        return (cx == ex && cz == ez) || Open(index, ex, ez);
    }

    /// <summary>True when a walker on cell <paramref name="from"/> can enter cell (cx, cz).</summary>
    internal bool Open(int from, int cx, int cz)
    {
        if (!InBounds(cx, cz))
        {
            return false;
        }
        var i = (cz * Width) + cx;
        return _region[i] >= 0 && MathF.Abs(_heights[i] - _heights[from]) <= MaxStep;
    }

    /// <summary>The surface height under a point of a walkable cell, smoothed between walkable neighbours so slopes do not stair-step.</summary>
    public float SampleHeight(int index, Vector2 p)
    {
        var h = _heights[index];
        var fx = ((p.X - OriginX) / CellSize) - 0.5f;
        var fz = ((p.Y - OriginZ) / CellSize) - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        if (!InBounds(x0, z0) || !InBounds(x0 + 1, z0 + 1))
        {
            return h;
        }
        var i00 = (z0 * Width) + x0;
        var i10 = i00 + 1;
        var i01 = i00 + Width;
        var i11 = i01 + 1;
        if (_region[i00] < 0 || _region[i10] < 0 || _region[i01] < 0 || _region[i11] < 0)
        {
            return h;
        }
        float h00 = _heights[i00], h10 = _heights[i10], h01 = _heights[i01], h11 = _heights[i11];
        // Across a step the cell's own height is the truth; blend only over gentle ground.
        if (MathF.Abs(h00 - h) > MaxStep || MathF.Abs(h10 - h) > MaxStep || MathF.Abs(h01 - h) > MaxStep || MathF.Abs(h11 - h) > MaxStep)
        {
            return h;
        }
        var tx = fx - x0;
        var tz = fz - z0;
        var a = h00 + ((h10 - h00) * tx);
        var b = h01 + ((h11 - h01) * tx);
        return a + ((b - a) * tz);
    }

    private int LabelRegions(out int[] bounds)
    {
        Array.Fill(_region, -1);
        var walkable = 0;
        for (var i = 0; i < _heights.Length; i++)
        {
            if (float.IsFinite(_heights[i]))
            {
                _region[i] = int.MaxValue;
                walkable++;
            }
        }
        WalkableCount = walkable;
        var boundsList = new List<int>();
        var stack = new Stack<int>();
        var count = 0;
        for (var seed = 0; seed < _heights.Length; seed++)
        {
            if (_region[seed] != int.MaxValue)
            {
                continue;
            }
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxZ = -1;
            _region[seed] = count;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                var cx = i % Width;
                var cz = i / Width;
                minX = Math.Min(minX, cx);
                minZ = Math.Min(minZ, cz);
                maxX = Math.Max(maxX, cx);
                maxZ = Math.Max(maxZ, cz);
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if ((dx == 0 && dz == 0) || !CanMove(i, cx, cz, dx, dz, unlabelledOnly: true))
                        {
                            continue;
                        }
                        var n = ((cz + dz) * Width) + cx + dx;
                        _region[n] = count;
                        stack.Push(n);
                    }
                }
            }
            boundsList.AddRange([minX, minZ, maxX, maxZ]);
            count++;
        }
        bounds = [.. boundsList];
        return count;
    }

    /// <summary>One move of a walker from cell i at (cx, cz) by (dx, dz); a diagonal needs both side cells open.</summary>
    internal bool CanMove(int i, int cx, int cz, int dx, int dz, bool unlabelledOnly = false)
    {
        var nx = cx + dx;
        var nz = cz + dz;
        if (!InBounds(nx, nz))
        {
            return false;
        }
        var n = (nz * Width) + nx;
        var r = _region[n];
        if (r < 0 || (unlabelledOnly && r != int.MaxValue) || MathF.Abs(_heights[n] - _heights[i]) > MaxStep)
        {
            return false;
        }
        if (dx != 0 && dz != 0)
        {
            var a = (cz * Width) + nx;
            var b = (nz * Width) + cx;
            if (_region[a] < 0 || _region[b] < 0
                || MathF.Abs(_heights[a] - _heights[i]) > MaxStep
                || MathF.Abs(_heights[b] - _heights[i]) > MaxStep)
            {
                return false;
            }
        }
        return true;
    }
}
