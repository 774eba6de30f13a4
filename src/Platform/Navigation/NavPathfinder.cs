using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> (eight ways, no corner cutting), then string-pulled by line of
/// sight into a few corners. Its buffers live as long as the grid, so a search allocates nothing
/// beyond the caller's corner list growing.
/// </summary>
public sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private NavGrid? _grid;
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int _generation;
    private (float F, int Node)[] _heap = new (float, int)[1024];
    private int _heapCount;
    private readonly List<int> _cells = new(512);

    /// <summary>Searches run so far, for figures and tests.</summary>
    public int Searches { get; private set; }

    /// <summary>
    /// Finds a way from <paramref name="start"/> to <paramref name="goal"/> and writes its corners
    /// (the goal point last) to <paramref name="corners"/>. When more than <paramref name="maxNodes"/>
    /// cells would be expanded it stops and leads to the expanded cell nearest the goal. Returns false
    /// when not even that part can be walked.
    /// </summary>
    public bool Search(NavGrid grid, Vector2 start, Vector2 goal, int maxNodes, List<Vector2> corners)
    {
        corners.Clear();
        Searches++;
        Prepare(grid);
        var s = grid.IndexAt(start.X, start.Y);
        var t = grid.IndexAt(goal.X, goal.Y);
        if (s < 0 || t < 0 || !grid.IsWalkable(s) || !grid.IsWalkable(t) || grid.RegionOf(s) != grid.RegionOf(t))
        {
            return false;
        }
        var width = grid.Width;
        var tx = t % width;
        var tz = t / width;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        _heapCount = 0;
        Touch(s, 0f, -1);
        Push(Heuristic(s % width, s / width, tx, tz), s);
        var best = s;
        var bestH = float.MaxValue;
        var expanded = 0;
        var reached = false;
        while (_heapCount > 0)
        {
            var (_, node) = Pop();
            if (_closed[node])
            {
                continue;
            }
            _closed[node] = true;
            if (node == t)
            {
                reached = true;
                break;
            }
            var cx = node % width;
            var cz = node / width;
            var h = Heuristic(cx, cz, tx, tz);
            if (h < bestH)
            {
                bestH = h;
                best = node;
            }
            if (++expanded >= maxNodes)
            {
                break;
            }
            var g = _g[node];
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !grid.CanMove(node, cx, cz, dx, dz))
                    {
                        continue;
                    }
                    var n = node + (dz * width) + dx;
                    var ng = g + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_stamp[n] == _generation && (_closed[n] || ng >= _g[n]))
                    {
                        continue;
                    }
                    Touch(n, ng, node);
                    // A hair of weight on the estimate breaks ties towards the goal and saves expansions.
                    Push(ng + (Heuristic(cx + dx, cz + dz, tx, tz) * 1.001f), n);
                }
            }
        }

        var end = reached ? t : best;
        _cells.Clear();
        for (var c = end; c >= 0; c = _parent[c])
        {
            _cells.Add(c);
        }
        _cells.Reverse();
        var endPoint = reached ? goal : grid.CellCenter(end);

        // String pulling: from each corner, go as far down the cell chain as stays in sight.
        var anchor = start;
        var k = 0;
        while (k < _cells.Count - 1)
        {
            if (grid.IsLineClear(anchor, endPoint))
            {
                break;
            }
            var next = k + 1;
            while (next + 1 < _cells.Count && grid.IsLineClear(anchor, grid.CellCenter(_cells[next + 1])))
            {
                next++;
            }
            if (next == _cells.Count - 1)
            {
                // The last cell is in sight but the goal inside it is not: go by its centre.
                corners.Add(grid.CellCenter(_cells[next]));
                break;
            }
            anchor = grid.CellCenter(_cells[next]);
            corners.Add(anchor);
            k = next;
        }
        corners.Add(endPoint);
        return reached || end != s;
    }

    /// <summary>Sizes the buffers for <paramref name="grid"/>; done at bake, so the first search of a frame allocates nothing.</summary>
    public void Prepare(NavGrid grid)
    {
        if (_grid == grid)
        {
            return;
        }
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _generation = 0;
    }

    private void Touch(int n, float g, int parent)
    {
        if (_stamp[n] != _generation)
        {
            _stamp[n] = _generation;
            _closed[n] = false;
        }
        _g[n] = g;
        _parent[n] = parent;
    }

    private static float Heuristic(int ax, int az, int bx, int bz)
    {
        var dx = Math.Abs(ax - bx);
        var dz = Math.Abs(az - bz);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void Push(float f, int node)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heap[p].F <= f)
            {
                break;
            }
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, node);
    }

    private (float F, int Node) Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var l = (2 * i) + 1;
            if (l >= _heapCount)
            {
                break;
            }
            var r = l + 1;
            var c = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[c].F >= last.F)
            {
                break;
            }
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0)
        {
            _heap[i] = last;
        }
        return top;
    }
}
