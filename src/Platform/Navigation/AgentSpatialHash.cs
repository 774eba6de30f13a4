using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Buckets points by a square cell of the XZ plane so that each point meets only the points of its
/// own and the surrounding cells. Rebuilt every update, by counting sort, into arrays it keeps.
/// </summary>
internal sealed class AgentSpatialHash
{
    // Half of the eight neighbours: with the own cell, every pair of touching cells is seen once.
    private static readonly (int X, int Z)[] ForwardNeighbours = [(1, 0), (-1, 1), (0, 1), (1, 1)];

    private int[] _start = new int[129];
    private int[] _cursor = new int[128];
    private int[] _order = new int[64];
    private int[] _bucket = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int _mask = 127;

    /// <summary>Buckets the first <paramref name="count"/> points by cells of <paramref name="cellSize"/>.</summary>
    public void Build(Vector2[] points, int count, float cellSize)
    {
        var inverse = 1f / cellSize;
        var size = 128;
        while (size < count * 2)
        {
            size <<= 1;
        }
        if (_start.Length != size + 1)
        {
            _start = new int[size + 1];
        }
        _mask = size - 1;
        if (_order.Length < count)
        {
            var grown = Math.Max(count, _order.Length * 2);
            _order = new int[grown];
            _bucket = new int[grown];
            _cellX = new int[grown];
            _cellZ = new int[grown];
        }
        Array.Clear(_start);
        for (var i = 0; i < count; i++)
        {
            var cx = (int)MathF.Floor(points[i].X * inverse);
            var cz = (int)MathF.Floor(points[i].Y * inverse);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            var b = Bucket(cx, cz);
            _bucket[i] = b;
            _start[b + 1]++;
        }
        for (var b = 0; b < size; b++)
        {
            _start[b + 1] += _start[b];
        }
        if (_cursor.Length != size)
        {
            _cursor = new int[size];
        }
        Array.Copy(_start, _cursor, size);
        for (var i = 0; i < count; i++)
        {
            _order[_cursor[_bucket[i]]++] = i;
        }
    }

    /// <summary>Calls the visitor once for every pair of points in the same or touching cells.</summary>
    public void ForEachNearPair<TVisitor>(int count, ref TVisitor visitor) where TVisitor : struct, IPairVisitor
    {
        for (var i = 0; i < count; i++)
        {
            var cx = _cellX[i];
            var cz = _cellZ[i];
            var b = _bucket[i];
            for (var k = _start[b]; k < _start[b + 1]; k++)
            {
                var j = _order[k];
                if (j > i && _cellX[j] == cx && _cellZ[j] == cz)
                {
                    visitor.Visit(i, j);
                }
            }
            foreach (var (dx, dz) in ForwardNeighbours)
            {
                var nx = cx + dx;
                var nz = cz + dz;
                var nb = Bucket(nx, nz);
                for (var k = _start[nb]; k < _start[nb + 1]; k++)
                {
                    var j = _order[k];
                    if (_cellX[j] == nx && _cellZ[j] == nz)
                    {
                        visitor.Visit(i, j);
                    }
                }
            }
        }
    }

    private int Bucket(int cx, int cz) => (int)((uint)((cx * 73856093) ^ (cz * 19349663)) & (uint)_mask);
}

/// <summary>What <see cref="AgentSpatialHash.ForEachNearPair"/> does with each pair; a struct, so the call is direct.</summary>
internal interface IPairVisitor
{
    void Visit(int i, int j);
}
