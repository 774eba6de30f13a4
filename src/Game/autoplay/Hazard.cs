using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// One piece of the course that costs balls, as the bot sees it: an axis-aligned box on the
/// ground (x, z extents and the heights it reaches), or a disc for a spinner's sweep; a patrol's
/// box moves, and <see cref="At"/> tells where it will be.
/// </summary>
public sealed class Hazard
{
    private readonly Transform? _mover;
    private readonly CountedObstacle? _counter;
    private Vector3 _lastSeen;
    private int _direction = 1;

    private Hazard(HazardKind kind, Vector3 centre, Vector3 halfExtents, Transform? mover, CountedObstacle? counter)
    {
        Kind = kind;
        Centre = centre;
        HalfExtents = halfExtents;
        _mover = mover;
        _counter = counter;
        _lastSeen = mover?.Position ?? centre;
    }

    public HazardKind Kind { get; }

    /// <summary>The box's centre now (a patrol's moves).</summary>
    public Vector3 Centre { get; private set; }

    public Vector3 HalfExtents { get; }

    /// <summary>A spinner's reach about its post, the bar's half-thickness included.</summary>
    public float Radius { get; private init; }

    /// <summary>A patrol's ends and seconds a leg.</summary>
    public Vector3 From { get; private init; }

    public Vector3 To { get; private init; }

    public float LegSeconds { get; private init; }

    /// <summary>Balls a counted barrier can still take; unlimited for every other kind.</summary>
    public int Capacity => _counter is { CollisionCountEnabled: true } c ? Math.Max(0, c.CollisionCount - c.collisionActualCount) : int.MaxValue;

    public float MinX => Centre.X - HalfExtents.X;

    public float MaxX => Centre.X + HalfExtents.X;

    public float MinY => Centre.Y - HalfExtents.Y;

    public float MaxY => Centre.Y + HalfExtents.Y;

    /// <summary>How far along +Z the hazard can reach at any time: a patrol's whole track.</summary>
    public float NearZ => Kind == HazardKind.Patrol ? MathF.Min(From.Z, To.Z) - HalfExtents.Z : Centre.Z - HalfExtents.Z;

    public float FarZ => Kind == HazardKind.Patrol ? MathF.Max(From.Z, To.Z) + HalfExtents.Z : Centre.Z + HalfExtents.Z;

    public static Hazard Box(HazardKind kind, BoxCollider box, CountedObstacle? counter = null) =>
        new(kind, box.WorldCenter, box.WorldHalfExtents, null, counter);

    public static Hazard Spinner(Vector3 post, float reach, float halfHeight) =>
        new(HazardKind.Spinner, post, new Vector3(reach, halfHeight, reach), null, null) { Radius = reach };

    public static Hazard Patrol(BoxCollider box, Vector3 start, Vector3 end, float legSeconds) =>
        new(HazardKind.Patrol, box.WorldCenter, box.WorldHalfExtents, box.Transform, null)
        {
            From = start with { Y = box.WorldCenter.Y },
            To = end with { Y = box.WorldCenter.Y },
            LegSeconds = legSeconds,
        };

    /// <summary>Reads where a patrol is now and which way it goes; once a frame.</summary>
    public void Observe()
    {
        if (_mover is null || !_mover.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var now = _mover.Position;
        var track = To - From;
        var moved = Vector3.Dot(now - _lastSeen, track);
        if (moved > 1e-6f)
        {
            _direction = 1;
        }
        else if (moved < -1e-6f)
        {
            _direction = -1;
        }
        _lastSeen = now;
        Centre = Centre with { X = now.X, Z = now.Z };
    }

    /// <summary>The centre of the box <paramref name="seconds"/> from now: a patrol runs its legs back and forth, the rest stand.</summary>
    public Vector3 At(float seconds)
    {
        if (Kind != HazardKind.Patrol || !(LegSeconds > 0f))
        {
            return Centre;
        }
        var track = To - From;
        var length2 = track.LengthSquared();
        if (length2 < 1e-8f)
        {
            return Centre;
        }
        // Where along the track it is (0 at From, 1 at To), then on at one track a leg, bouncing at the ends.
        var u = Math.Clamp(Vector3.Dot(Centre - From, track) / length2, 0f, 1f);
        var travelled = (_direction > 0 ? u : 2f - u) + (seconds / LegSeconds);
        var phase = travelled % 2f;
        var along = phase <= 1f ? phase : 2f - phase;
        return (From + (track * along)) with { Y = Centre.Y };
    }
}
