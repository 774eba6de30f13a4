namespace OrbLegion.Platform;

/// <summary>
/// A grid over X and Z of a group of collider boxes, for many triggers among many boxes: a box is
/// listed in every cell it covers, cells about as wide as most boxes, so a query looks at the boxes
/// around it alone. A box over more than a few cells is kept apart and tested by every query. The
/// cells are a counting sort over the boxes' bounds: no hashing, no sorting.
/// </summary>
internal sealed class BoxGrid
{
    private const int MaxCells = 1 << 16;
    private const int MaxCellsPerBox = 16;
    private int[] _entries = new int[256];
    private int[] _starts = new int[64];

    // Boxes per cell while the grid is laid out; all zero between layouts.
    private int[] _counts = new int[64];
    private int[] _wide = new int[16];
    // Each box's cells, from the counting pass for the filling pass.
    private (int C0, int C1, int R0, int R1)[] _spans = new (int, int, int, int)[64];
    private float _inverse = 1f;
    private int[] _seen = new int[64];
    private int _stamp;
    private float _originX;
    private float _originZ;
    private int _columns;
    private int _rows;
    private int _wideCount;

    /// <summary>The side of a cell.</summary>
    public float Cell { get; private set; }

    /// <summary>Laid out over the boxes of this step; cleared with them.</summary>
    public bool Indexed { get; private set; }

    /// <summary>The boxes over too many cells to list, which every query tests.</summary>
    public ReadOnlySpan<int> Wide => _wide.AsSpan(0, _wideCount);

    public void Clear() => Indexed = false;

    /// <summary>Lays the grid out over the boxes as they are now.</summary>
    public void Index(ColliderBoxes boxes)
    {
        var cell = CellSize(boxes);
        var (x0, z0, x1, z1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < boxes.Count; i++)
        {
            if (float.IsFinite(boxes.MinX[i]) && float.IsFinite(boxes.MinZ[i]) && float.IsFinite(boxes.MaxX[i]) && float.IsFinite(boxes.MaxZ[i]))
            {
                x0 = MathF.Min(x0, boxes.MinX[i]);
                z0 = MathF.Min(z0, boxes.MinZ[i]);
                x1 = MathF.Max(x1, boxes.MaxX[i]);
                z1 = MathF.Max(z1, boxes.MaxZ[i]);
            }
        }
        if (x0 > x1)
        {
            (x0, z0, x1, z1) = (0f, 0f, 0f, 0f);
        }
        // Spread too far for its cells, the grid takes wider ones: a coarse cell only costs more tests.
        var area = (double)((x1 - x0) / cell + 1f) * ((z1 - z0) / cell + 1f);
        if (area > MaxCells)
        {
            cell *= (float)Math.Sqrt(area / MaxCells) * 1.01f;
        }
        // The same product as Column and Row, so that the last box lies in the last cell and not past it.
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
        if (_seen.Length < boxes.MinX.Length)
        {
            _seen = new int[boxes.MinX.Length];
            _spans = new (int, int, int, int)[boxes.MinX.Length];
        }
        _wideCount = 0;
        var entries = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            if (!CellsOf(boxes, i, out var c0, out var c1, out var r0, out var r1))
            {
                if (_wideCount == _wide.Length)
                {
                    Array.Resize(ref _wide, _wideCount * 2);
                }
                _wide[_wideCount++] = i;
                _spans[i] = (0, -1, 0, -1);
                continue;
            }
            _spans[i] = (c0, c1, r0, r1);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    _counts[(r * _columns) + c]++;
                    entries++;
                }
            }
        }
        // Prefix sums one cell ahead, so that filling moves each start on to the next cell's.
        // Every start is written here, so only the few counted cells need emptying after.
        _starts[0] = 0;
        _starts[1] = 0;
        var sum = 0;
        for (var c = 0; c < cells; c++)
        {
            sum += _counts[c];
            _starts[c + 2] = sum;
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            var (c0, c1, r0, r1) = _spans[i];
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    _counts[(r * _columns) + c] = 0;
                }
            }
        }
        if (_entries.Length < entries)
        {
            _entries = new int[Math.Max(entries, _entries.Length * 2)];
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            // A wide box has an empty span here: it is in the list of wide ones instead.
            var (c0, c1, r0, r1) = _spans[i];
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    _entries[_starts[(r * _columns) + c + 1]++] = i;
                }
            }
        }
        Indexed = true;
    }

    /// <summary>
    /// A cell a little wider than four boxes in five, in quarter units up to 2: most boxes then
    /// lie in one to four cells, and a query looks at few cells.
    /// </summary>
    private static float CellSize(ColliderBoxes boxes)
    {
        Span<int> counts = stackalloc int[9];
        for (var i = 0; i < boxes.Count; i++)
        {
            var extent = MathF.Max(boxes.MaxX[i] - boxes.MinX[i], boxes.MaxZ[i] - boxes.MinZ[i]);
            counts[extent <= 2f ? Math.Max(0, (int)MathF.Ceiling(extent * 4f) - 1) : 8]++;
        }
        var covered = 0;
        for (var k = 0; k < 8; k++)
        {
            covered += counts[k];
            if (covered * 5 >= boxes.Count * 4)
            {
                return (k + 1) * 0.25f;
            }
        }
        return 2f;
    }

    /// <summary>The cells box <paramref name="i"/> covers; false when they are too many, or it is not a usable number.</summary>
    private bool CellsOf(ColliderBoxes boxes, int i, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = Column(boxes.MinX[i]);
        c1 = Column(boxes.MaxX[i]);
        r0 = Row(boxes.MinZ[i]);
        r1 = Row(boxes.MaxZ[i]);
        if (!float.IsFinite(boxes.MinX[i]) || !float.IsFinite(boxes.MinZ[i]) || !float.IsFinite(boxes.MaxX[i]) || !float.IsFinite(boxes.MaxZ[i])
            || (long)(c1 - c0 + 1) * (r1 - r0 + 1) > MaxCellsPerBox)
        {
            return false;
        }
        c0 = Math.Clamp(c0, 0, _columns - 1);
        c1 = Math.Clamp(c1, 0, _columns - 1);
        r0 = Math.Clamp(r0, 0, _rows - 1);
        r1 = Math.Clamp(r1, 0, _rows - 1);
        return true;
    }

    /// <summary>The grid's column or row of a coordinate, unclamped.</summary>
    public int Column(float x) => (int)Math.Clamp(MathF.Floor((x - _originX) * _inverse), -1e9f, 1e9f);

    public int Row(float z) => (int)Math.Clamp(MathF.Floor((z - _originZ) * _inverse), -1e9f, 1e9f);

    /// <summary>Starts a query: each box is handed to it once, however many of its cells it covers.</summary>
    public void BeginQuery()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }
    }

    /// <summary>Whether box <paramref name="i"/> is new to this query, marking it seen.</summary>
    public bool FirstSight(int i)
    {
        if (_seen[i] == _stamp)
        {
            return false;
        }
        _seen[i] = _stamp;
        return true;
    }

    /// <summary>The boxes listed in the cells from <paramref name="x0"/> to <paramref name="x1"/> of row <paramref name="row"/>; none outside the grid.</summary>
    public ReadOnlySpan<int> InRow(int row, int x0, int x1)
    {
        if (row < 0 || row >= _rows)
        {
            return [];
        }
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, _columns - 1);
        if (x0 > x1)
        {
            return [];
        }
        var first = _starts[(row * _columns) + x0];
        var end = _starts[(row * _columns) + x1 + 1];
        return _entries.AsSpan(first, end - first);
    }
}
