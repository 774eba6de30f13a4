namespace OrbLegion.Platform;

/// <summary>
/// Buckets agents by a square cell of the XZ plane so that each agent meets only the agents of its
/// own and the eight surrounding cells. Rebuilt every update into arrays it keeps.
/// </summary>
internal sealed class AgentSpatialHash
{
    private int[] _head = new int[128];
    private int[] _next = new int[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int _mask = 127;
    private float _inverseCell = 1f;

    public void Build(NavAgent[] agents, int count, float cellSize)
    {
        _inverseCell = 1f / cellSize;
        var size = 128;
        while (size < count * 2)
        {
            size <<= 1;
        }
        if (_head.Length != size)
        {
            _head = new int[size];
        }
        _mask = size - 1;
        if (_next.Length < count)
        {
            var grown = Math.Max(count, _next.Length * 2);
            _next = new int[grown];
            _cellX = new int[grown];
            _cellZ = new int[grown];
        }
        Array.Fill(_head, -1);
        for (var i = 0; i < count; i++)
        {
            var p = agents[i].PlanarPosition;
            var cx = (int)MathF.Floor(p.X * _inverseCell);
            var cz = (int)MathF.Floor(p.Y * _inverseCell);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            var b = Bucket(cx, cz);
            _next[i] = _head[b];
            _head[b] = i;
        }
    }

    public (int X, int Z) CellOf(int i) => (_cellX[i], _cellZ[i]);

    /// <summary>The first agent of the bucket that holds cell (cx, cz); other cells may share the bucket, see <see cref="IsIn"/>.</summary>
    public int First(int cx, int cz) => _head[Bucket(cx, cz)];

    public int Next(int i) => _next[i];

    public bool IsIn(int i, int cx, int cz) => _cellX[i] == cx && _cellZ[i] == cz;

    private int Bucket(int cx, int cz) => (int)((uint)((cx * 73856093) ^ (cz * 19349663)) & (uint)_mask);
}
