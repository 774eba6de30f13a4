using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The scene's navigation: the surfaces, the enabled agents, and the frame phase that moves them.
/// Path searches are shared out under a per-frame budget so a crowd re-aimed at once stays cheap.
/// </summary>
public sealed class NavigationSystem : SceneService
{
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavSurface> _surfaces = [];
    private readonly AgentSpatialHash _hash = new();
    private NavSurface? _lastBuilt;
    private NavAgent[] _active = new NavAgent[64];
    private Vector2[] _push = new Vector2[64];
    private Vector2[] _relaxed = [];
    private Vector2[] _velocity = [];
    private float[] _radius = [];
    private (int A, int B)[] _pairs = new (int, int)[256];
    private int _searchesLeft;
    private int _cursor;

    /// <summary>At most this many path searches run in one navigation update; the rest wait for the next.</summary>
    public int MaxSearchesPerFrame { get; set; } = 16;

    /// <summary>A search expands at most this many cells, then leads to the nearest cell it found.</summary>
    public int MaxSearchNodes { get; set; } = 8192;

    /// <summary>How many times each update the touching pairs are pushed apart.</summary>
    public int SeparationPasses { get; set; } = 3;

    public NavPathfinder Pathfinder { get; } = new();

    /// <summary>Path searches in the last navigation update.</summary>
    public int SearchesLastUpdate { get; private set; }

    /// <summary>Pairs of agents near enough to be kept apart in the last navigation update: how crowded the crowd is.</summary>
    public int NearPairsLastUpdate { get; private set; }

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The surface agents walk on: the one built last while it is enabled, else the first enabled one.</summary>
    public NavSurface? Surface =>
        _lastBuilt is not null && _surfaces.Contains(_lastBuilt) ? _lastBuilt : _surfaces.Count > 0 ? _surfaces[0] : null;

    public NavGrid? Grid => Surface?.Grid;

    /// <summary>One navigation update of <paramref name="dt"/> seconds; the frame loop runs it after the routines.</summary>
    public void Step(float dt)
    {
        SearchesLastUpdate = 0;
        NearPairsLastUpdate = 0;
        if (!(dt > 0f) || _agents.Count == 0)
        {
            return;
        }
        var surface = Surface;
        if (surface is null)
        {
            return;
        }
        if (surface.Grid is null)
        {
            // Nobody asked for a bake before the first agent needed one.
            surface.BuildNavMesh();
        }
        var grid = surface.Grid!;
        var before = Pathfinder.Searches;
        _searchesLeft = MaxSearchesPerFrame;

        var n = _agents.Count;
        if (_active.Length < n)
        {
            Array.Resize(ref _active, Math.Max(n, _active.Length * 2));
            Array.Resize(ref _push, _active.Length);
        }
        // Start at a different agent each update so none waits for a search for ever.
        _cursor = (_cursor + 1) % n;
        var count = 0;
        for (var k = 0; k < n; k++)
        {
            var agent = _agents[(_cursor + k) % n];
            if (agent.Prepare(this, surface, grid, dt))
            {
                _active[count++] = agent;
            }
        }

        Array.Clear(_push, 0, count);
        if (count > 1)
        {
            Separate(count);
        }
        for (var i = 0; i < count; i++)
        {
            _active[i].Finish(grid, _push[i], dt);
            _active[i] = null!;
        }
        SearchesLastUpdate = Pathfinder.Searches - before;
    }

    internal bool TryTakeSearch()
    {
        if (_searchesLeft <= 0)
        {
            return false;
        }
        _searchesLeft--;
        return true;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (agent.SystemIndex >= 0)
        {
            return;
        }
        agent.SystemIndex = _agents.Count;
        _agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        var i = agent.SystemIndex;
        if (i < 0)
        {
            return;
        }
        var last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].SystemIndex = i;
        _agents.RemoveAt(last);
        agent.SystemIndex = -1;
    }

    internal void AddSurface(NavSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void RemoveSurface(NavSurface surface) => _surfaces.Remove(surface);

    internal void OnBuilt(NavSurface surface)
    {
        _lastBuilt = surface;
        Pathfinder.Prepare(surface.Grid!);
    }

    /// <summary>
    /// Pushes overlapping agents apart. Neighbours come from a spatial hash, not from all pairs; the
    /// pairs found are then relaxed a few times, so a crowd squeezed towards one point stays apart.
    /// </summary>
    private void Separate(int count)
    {
        if (_relaxed.Length < count)
        {
            _relaxed = new Vector2[_active.Length];
            _velocity = new Vector2[_active.Length];
            _radius = new float[_active.Length];
        }
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            var a = _active[i];
            _relaxed[i] = a.PlanarPosition;
            _velocity[i] = a.PlanarVelocity;
            // A radius that is not a usable number takes no part, rather than poisoning the hash.
            var r = a.Radius;
            _radius[i] = float.IsFinite(r) && r > 0f ? r : 0f;
            maxRadius = MathF.Max(maxRadius, _radius[i]);
        }
        if (maxRadius <= 0f)
        {
            return;
        }
        _hash.Build(_relaxed, count, 2f * maxRadius);
        var collector = new PairCollector { Positions = _relaxed, Radius = _radius, Pairs = _pairs };
        _hash.ForEachNearPair(count, ref collector);
        _pairs = collector.Pairs;
        var pairCount = collector.Count;
        NearPairsLastUpdate = pairCount;
        for (var pass = 0; pass < SeparationPasses; pass++)
        {
            for (var p = 0; p < pairCount; p++)
            {
                var (i, j) = _pairs[p];
                var reach = _radius[i] + _radius[j];
                var d = _relaxed[j] - _relaxed[i];
                var d2 = d.LengthSquared();
                if (d2 >= reach * reach)
                {
                    continue;
                }
                Vector2 normal;
                float distance;
                if (d2 > 1e-10f)
                {
                    distance = MathF.Sqrt(d2);
                    normal = d / distance;
                }
                else
                {
                    // Two agents on one spot: part them along a direction fixed by their order.
                    var angle = (i * 2.3999631f) + (j * 0.7f);
                    normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    distance = 0f;
                }
                var half = (reach - distance) * 0.5f;
                var push = normal * half;
                var side = Vector2.Zero;
                if (pass == 0 && Vector2.Dot(_velocity[j] - _velocity[i], normal) < 0f)
                {
                    // Closing in: both step to their own right, so two agents meeting head-on pass instead of pushing for ever.
                    side = new Vector2(normal.Y, -normal.X) * (half * 0.5f);
                }
                _relaxed[i] += side - push;
                _relaxed[j] += push - side;
            }
        }
        for (var i = 0; i < count; i++)
        {
            // In a tight crowd the pushes add up; an update never moves an agent more than its radius.
            var push = _relaxed[i] - _active[i].PlanarPosition;
            var len = push.Length();
            _push[i] = len > _radius[i] ? push * (_radius[i] / len) : push;
        }
    }

    /// <summary>Keeps the pairs that touch or nearly do, so the passes need not look again.</summary>
    private struct PairCollector : IPairVisitor
    {
        public Vector2[] Positions;
        public float[] Radius;
        public (int A, int B)[] Pairs;
        public int Count;

        public void Visit(int i, int j)
        {
            // A little beyond touching, so pairs pushed together by the passes are held too.
            var reach = (Radius[i] + Radius[j]) * 1.25f;
            if (Vector2.DistanceSquared(Positions[i], Positions[j]) >= reach * reach)
            {
                return;
            }
            if (Count == Pairs.Length)
            {
                Array.Resize(ref Pairs, Pairs.Length * 2);
            }
            Pairs[Count++] = (i, j);
        }
    }

    public override void Dispose()
    {
        _agents.Clear();
        _surfaces.Clear();
        base.Dispose();
    }
}
