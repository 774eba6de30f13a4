using System.Numerics;
using OrbLegion.Game.Autoplay;

namespace OrbLegion.Sim.Human;

/// <summary>
/// One piece of the course as a player knows it from the screen: unknown until it has shown in the
/// frame; a sweeper is followed while it shows, and where it will be is guessed from how it was
/// seen moving, turning back at the ends it has been seen to turn at (else at the ground's edges).
/// The player misjudges a little, each piece its own way: where it stands, by a share of how far
/// off it is, and how fast a sweeper goes.
/// </summary>
/// <param name="hazard">The piece.</param>
/// <param name="misjudge">How far off across (x) and along (y) the player puts it, per unit of distance.</param>
/// <param name="pace">What the player takes a sweeper's speed for, as a share of the real one.</param>
internal sealed class SeenHazard(Hazard hazard, Vector2 misjudge, float pace)
{
    private Vector3 _last;
    private Vector3 _velocity;
    private float _lastSeen = float.NegativeInfinity;
    private float _minX = float.PositiveInfinity;
    private float _maxX = float.NegativeInfinity;
    private float _minZ = float.PositiveInfinity;
    private float _maxZ = float.NegativeInfinity;
    private float? _turnLowX;
    private float? _turnHighX;
    private float? _turnLowZ;
    private float? _turnHighZ;

    public Hazard Hazard { get; } = hazard;

    public HazardKind Kind => Hazard.Kind;

    public bool Known { get; private set; }

    public bool Moves => Hazard.Kind == HazardKind.Patrol;

    /// <summary>The box (or a spinner's sweep) where it stands now, for asking whether it shows.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var h = Hazard;
            var half = h.Kind == HazardKind.Spinner ? new Vector3(h.Radius, h.HalfExtents.Y, h.Radius) : h.HalfExtents;
            var centre = h.Kind == HazardKind.Patrol ? Current() : h.Centre;
            return (centre - half, centre + half);
        }
    }

    /// <summary>Where a sweeper stands now in the game: read only when it shows.</summary>
    private Vector3 Current()
    {
        Hazard.Observe();
        return Hazard.Centre;
    }

    /// <summary>It shows on the screen at <paramref name="now"/>: known from now on, and a sweeper's move is taken in.</summary>
    public void Seen(float now)
    {
        Known = true;
        if (!Moves)
        {
            return;
        }
        var at = Hazard.Centre;
        var dt = now - _lastSeen;
        if (dt > 0f && dt < 0.2f)
        {
            var velocity = (at - _last) / dt;
            Turned(_velocity.X, velocity.X, _minX, _maxX, ref _turnLowX, ref _turnHighX);
            Turned(_velocity.Z, velocity.Z, _minZ, _maxZ, ref _turnLowZ, ref _turnHighZ);
            _velocity = velocity;
        }
        _last = at;
        _lastSeen = now;
        _minX = MathF.Min(_minX, at.X);
        _maxX = MathF.Max(_maxX, at.X);
        _minZ = MathF.Min(_minZ, at.Z);
        _maxZ = MathF.Max(_maxZ, at.Z);
    }

    private static void Turned(float before, float after, float min, float max, ref float? low, ref float? high)
    {
        const float moving = 0.05f;
        if (before < -moving && after > moving)
        {
            low = min;
        }
        else if (before > moving && after < -moving)
        {
            high = max;
        }
    }

    /// <summary>
    /// Where the player expects its centre <paramref name="ahead"/> seconds after <paramref name="now"/>;
    /// a standing piece stays, a sweeper goes on as last seen and turns back at its ends.
    /// </summary>
    /// <param name="now">Seconds into the run.</param>
    /// <param name="ahead">Seconds from now.</param>
    /// <param name="distance">How far off the player looks from.</param>
    /// <param name="groundMin">The ground's edges across, where an unwatched sweeper is taken to turn.</param>
    /// <param name="groundMax">The ground's other edge.</param>
    public Vector3 Expected(float now, float ahead, float distance, float groundMin, float groundMax)
    {
        var off = new Vector3(misjudge.X, 0f, misjudge.Y) * MathF.Abs(distance);
        if (!Moves || float.IsNegativeInfinity(_lastSeen))
        {
            return Hazard.Centre + off;
        }
        var t = now - _lastSeen + ahead;
        var half = Hazard.HalfExtents.X;
        var v = _velocity * pace;
        var x = Fold(_last.X + (v.X * t), _turnLowX ?? (groundMin + half), _turnHighX ?? (groundMax - half));
        var z = Fold(_last.Z + (v.Z * t), _turnLowZ ?? float.NegativeInfinity, _turnHighZ ?? float.PositiveInfinity);
        return new Vector3(x, _last.Y, z) + off;
    }

    /// <summary>A straight run folded back and forth between <paramref name="lo"/> and <paramref name="hi"/>.</summary>
    private static float Fold(float v, float lo, float hi)
    {
        if (!float.IsFinite(lo) || !float.IsFinite(hi))
        {
            return float.IsFinite(lo) && v < lo ? lo + (lo - v) : float.IsFinite(hi) && v > hi ? hi - (v - hi) : v;
        }
        var span = hi - lo;
        if (span <= 1e-4f)
        {
            return lo;
        }
        var u = (v - lo) % (2f * span);
        if (u < 0f)
        {
            u += 2f * span;
        }
        return lo + (u <= span ? u : (2f * span) - u);
    }
}
