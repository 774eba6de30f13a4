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
    private int _searchesLeft;
    private int _cursor;

    /// <summary>At most this many path searches run in one navigation update; the rest wait for the next.</summary>
    public int MaxSearchesPerFrame { get; set; } = 16;

    /// <summary>A search expands at most this many cells, then leads to the nearest cell it found.</summary>
    public int MaxSearchNodes { get; set; } = 8192;

    public NavPathfinder Pathfinder { get; } = new();

    /// <summary>Path searches in the last navigation update.</summary>
    public int SearchesLastUpdate { get; private set; }

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>The surface agents walk on: the one built last while it is enabled, else the first enabled one.</summary>
    public NavSurface? Surface =>
        _lastBuilt is not null && _surfaces.Contains(_lastBuilt) ? _lastBuilt : _surfaces.Count > 0 ? _surfaces[0] : null;

    public NavGrid? Grid => Surface?.Grid;

    protected override void OnAttached() => Scene.AddPhase(FramePhase.Navigation, Step);

    /// <summary>One navigation update of <paramref name="dt"/> seconds; the frame loop runs it after the routines.</summary>
    public void Step(float dt)
    {
        SearchesLastUpdate = 0;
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

    internal void OnBuilt(NavSurface surface) => _lastBuilt = surface;

    /// <summary>Pushes overlapping agents apart, half each way; neighbours come from a spatial hash, not from all pairs.</summary>
    private void Separate(int count)
    {
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            maxRadius = MathF.Max(maxRadius, _active[i].Radius);
        }
        if (maxRadius <= 0f)
        {
            return;
        }
        _hash.Build(_active, count, 2f * maxRadius);
        for (var i = 0; i < count; i++)
        {
            var a = _active[i];
            var pa = a.PlanarPosition;
            var ra = MathF.Max(a.Radius, 0f);
            var (cx, cz) = _hash.CellOf(i);
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var j = _hash.First(cx + dx, cz + dz); j >= 0; j = _hash.Next(j))
                    {
                        if (j <= i || !_hash.IsIn(j, cx + dx, cz + dz))
                        {
                            continue;
                        }
                        var b = _active[j];
                        var reach = ra + MathF.Max(b.Radius, 0f);
                        var d = b.PlanarPosition - pa;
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
                        _push[i] -= normal * half;
                        _push[j] += normal * half;
                    }
                }
            }
        }
        for (var i = 0; i < count; i++)
        {
            // In a tight crowd the pushes add up; a step never moves an agent more than its radius.
            var limit = MathF.Max(_active[i].Radius, 0f);
            var len = _push[i].Length();
            if (len > limit)
            {
                _push[i] *= limit / len;
            }
        }
    }

    public override void Dispose()
    {
        _agents.Clear();
        _surfaces.Clear();
        base.Dispose();
    }
}
