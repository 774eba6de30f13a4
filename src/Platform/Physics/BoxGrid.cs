using System.Runtime.Intrinsics;

namespace OrbLegion.Platform;

/// <summary>
/// A grid over X and Z of a group of collider boxes, for many colliders looking among many boxes:
/// each box is listed once, in the cell under its centre, cells about as wide as most boxes, so a
/// query looks at the cells under its box grown by half the widest listed box, and is handed each
/// box once. The listed boxes are copied in cell order, so the cells of a row are one run that is
/// compared eight boxes at a time. A box wider than a cell is kept apart and tested by every
/// query. The cells are a counting sort over the boxes' centres: no hashing, no sorting, and no
/// more cells than a few per box, however far the boxes spread.
/// </summary>
internal sealed class BoxGrid
{
    private const int MinCells = 1024;
    private const int CellsPerBox = 2;

    /// <summary>The boxes' indices in the group, in cell order.</summary>
    private int[] _entries = new int[64];

    /// <summary>The listed boxes in cell order, with room for a wide compare past the last one.</summary>
    public float[] MinX = new float[64], MinY = new float[64], MinZ = new float[64];
    public float[] MaxX = new float[64], MaxY = new float[64], MaxZ = new float[64];
    private int[] _starts = new int[64];

    // Boxes per cell while the grid is laid out; all zero between layouts.
    private int[] _counts = new int[64];
    private int[] _wide = new int[16];

    // Each box's cell, from the counting pass for the filling pass; -1 for a wide one.
    private int[] _cellOf = new int[64];
    private float _inverse = 1f;
    private float _originX;
    private float _originZ;
    private int _columns;
    private int _rows;
    private int _wideCount;

    /// <summary>How far past its own box a query looks: half the widest listed box.</summary>
    private float _reachX;
    private float _reachZ;

    /// <summary>The side of a cell.</summary>
    public float Cell { get; private set; }

    /// <summary>Laid out over the boxes of this step; cleared with them.</summary>
    public bool Indexed { get; private set; }

    /// <summary>The boxes wider than a cell, or not usable numbers, which every query tests.</summary>
    public ReadOnlySpan<int> Wide => _wide.AsSpan(0, _wideCount);

    public void Clear() => Indexed = false;

    /// <summary>Lays the grid out over the boxes as they are now.</summary>
    public void Index(ColliderBoxes boxes)
    {
        var count = boxes.Count;
        if (_cellOf.Length < count)
        {
            _cellOf = new int[Math.Max(count, _cellOf.Length * 2)];
        }
        // One pass for the boxes' sizes, which choose the cell, and their centres, which bound the grid.
        Span<int> sizes = stackalloc int[9];
        var (x0, z0, x1, z1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var (minX, maxX, minZ, maxZ) = (boxes.MinX[i], boxes.MaxX[i], boxes.MinZ[i], boxes.MaxZ[i]);
            var extent = MathF.Max(maxX - minX, maxZ - minZ);
            sizes[extent <= 2f ? Math.Max(0, (int)MathF.Ceiling(extent * 4f) - 1) : 8]++;
            if (float.IsFinite(minX) && float.IsFinite(maxX) && float.IsFinite(minZ) && float.IsFinite(maxZ))
            {
                var (cx, cz) = ((minX + maxX) * 0.5f, (minZ + maxZ) * 0.5f);
                x0 = MathF.Min(x0, cx);
                z0 = MathF.Min(z0, cz);
                x1 = MathF.Max(x1, cx);
                z1 = MathF.Max(z1, cz);
            }
        }
        var cell = CellSize(sizes, count);
        if (x0 > x1)
        {
            (x0, z0, x1, z1) = (0f, 0f, 0f, 0f);
        }
        // Spread too far for its cells, the grid takes wider ones: a coarse cell only costs more tests.
        var area = (double)((x1 - x0) / cell + 1f) * ((z1 - z0) / cell + 1f);
        var maxCells = Math.Max(MinCells, CellsPerBox * count);
        if (area > maxCells)
        {
            cell *= (float)Math.Sqrt(area / maxCells) * 1.01f;
        }
        // The same product as Column and Row, so that the last centre lies in the last cell and not past it.
        var inverse = 1f / cell;
        _columns = (int)((x1 - x0) * inverse) + 1;
        _rows = (int)((z1 - z0) * inverse) + 1;
        (_originX, _originZ, Cell, _inverse) = (x0, z0, cell, inverse);
        var cells = _columns * _rows;
        if (_starts.Length < cells + 2)
        {
            _starts = new int[Math.Max(cells + 2, _starts.Length * 2)];
        }
        if (_counts.Length < cells)
        {
            _counts = new int[Math.Max(cells, _counts.Length * 2)];
        }
        // A box wider than a cell stays out of the cells; the others make the reach, and are counted in theirs.
        var (reachX, reachZ, far) = (0f, 0f, MathF.Max(MathF.Max(MathF.Abs(x0), MathF.Abs(x1)), MathF.Max(MathF.Abs(z0), MathF.Abs(z1))));
        _wideCount = 0;
        for (var i = 0; i < count; i++)
        {
            var (minX, maxX, minZ, maxZ) = (boxes.MinX[i], boxes.MaxX[i], boxes.MinZ[i], boxes.MaxZ[i]);
            var (sizeX, sizeZ) = (maxX - minX, maxZ - minZ);
            // Written so that a box of a number that is not usable is wide too.
            if (!(sizeX <= cell && sizeZ <= cell && float.IsFinite(minX) && float.IsFinite(minZ)))
            {
                if (_wideCount == _wide.Length)
                {
                    Array.Resize(ref _wide, _wideCount * 2);
                }
                _wide[_wideCount++] = i;
                _cellOf[i] = -1;
                continue;
            }
            reachX = MathF.Max(reachX, sizeX * 0.5f);
            reachZ = MathF.Max(reachZ, sizeZ * 0.5f);
            var c = (Math.Clamp(Row((minZ + maxZ) * 0.5f), 0, _rows - 1) * _columns) + Math.Clamp(Column((minX + maxX) * 0.5f), 0, _columns - 1);
            _cellOf[i] = c;
            _counts[c]++;
        }
        // A centre and a half size are rounded: a little more reach keeps a box that just touches.
        var spare = (cell * 1e-3f) + ((far + cell) * 1e-6f);
        (_reachX, _reachZ) = (reachX + spare, reachZ + spare);
        // Prefix sums one cell ahead, so that filling moves each start on to the next cell's.
        // Every start is written here, so only the counted cells need emptying after.
        _starts[0] = 0;
        _starts[1] = 0;
        var sum = 0;
        for (var c = 0; c < cells; c++)
        {
            sum += _counts[c];
            _starts[c + 2] = sum;
        }
        if (_entries.Length < count + Vector256<float>.Count)
        {
            var size = Math.Max(count + Vector256<float>.Count, _entries.Length * 2);
            _entries = new int[size];
            (MinX, MinY, MinZ, MaxX, MaxY, MaxZ) = (new float[size], new float[size], new float[size], new float[size], new float[size], new float[size]);
        }
        for (var i = 0; i < count; i++)
        {
            var c = _cellOf[i];
            if (c >= 0)
            {
                _counts[c] = 0;
                var at = _starts[c + 1]++;
                _entries[at] = i;
                (MinX[at], MinY[at], MinZ[at]) = (boxes.MinX[i], boxes.MinY[i], boxes.MinZ[i]);
                (MaxX[at], MaxY[at], MaxZ[at]) = (boxes.MaxX[i], boxes.MaxY[i], boxes.MaxZ[i]);
            }
        }
        // The lanes past the last box overlap nothing, so a compare may read them.
        var listed = sum;
        for (var at = listed; at < listed + Vector256<float>.Count; at++)
        {
            MinX[at] = MinY[at] = MinZ[at] = float.PositiveInfinity;
            MaxX[at] = MaxY[at] = MaxZ[at] = float.NegativeInfinity;
        }
        Indexed = true;
    }

    /// <summary>
    /// A cell a little wider than four boxes in five, in quarter units up to 2, from the count of
    /// boxes of each size: most boxes then are listed, and a query looks at few cells.
    /// </summary>
    private static float CellSize(ReadOnlySpan<int> sizes, int count)
    {
        var covered = 0;
        for (var k = 0; k < 8; k++)
        {
            covered += sizes[k];
            if (covered * 5 >= count * 4)
            {
                return (k + 1) * 0.25f;
            }
        }
        return 2f;
    }

    /// <summary>The columns and rows whose boxes may overlap the box from <paramref name="minX"/>, <paramref name="minZ"/> to <paramref name="maxX"/>, <paramref name="maxZ"/>; unclamped.</summary>
    public (int X0, int X1, int Z0, int Z1) Under(float minX, float minZ, float maxX, float maxZ) =>
        (Column(minX - _reachX), Column(maxX + _reachX), Row(minZ - _reachZ), Row(maxZ + _reachZ));

    /// <summary>How many cells a query of the given size looks at, for telling when a query is too wide to be worth it.</summary>
    public float CellsUnder(float sizeX, float sizeZ) => (((sizeX + (2f * _reachX)) * _inverse) + 1f) * (((sizeZ + (2f * _reachZ)) * _inverse) + 1f);

    private int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _originX) * _inverse), -1e9f, 1e9f);

    private int Row(float z) => (int)Math.Clamp(MathF.Floor((z - _originZ) * _inverse), -1e9f, 1e9f);

    /// <summary>
    /// Where the boxes listed in the cells from <paramref name="x0"/> to <paramref name="x1"/> of row
    /// <paramref name="row"/> lie in the copied boxes; an empty run outside the grid.
    /// </summary>
    public (int First, int End) InRow(int row, int x0, int x1)
    {
        if (row < 0 || row >= _rows)
        {
            return (0, 0);
        }
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, _columns - 1);
        if (x0 > x1)
        {
            return (0, 0);
        }
        return (_starts[(row * _columns) + x0], _starts[(row * _columns) + x1 + 1]);
    }

    /// <summary>The group's index of the listed box at <paramref name="at"/> in cell order.</summary>
    public int Entry(int at) => _entries[at];
}
