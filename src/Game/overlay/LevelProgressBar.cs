using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The bar under the level text: how much of the way from the start to the level end the leader
/// has come. On its first frame it finds the leader and the active level's level-end zone (layer
/// 9), once; from then on a frame reads one position and moves the fill only when it grew.
/// </summary>
public sealed class LevelProgressBar : Behaviour
{
    internal RectTransform? fill;

    /// <summary>The fill's size when empty and when full, in reference units.</summary>
    internal Vector2 emptySize;
    internal Vector2 fullSize;

    private Transform? _leader;
    private float _startZ;
    private float _endZ;
    private bool _looked;

    /// <summary>0 at the start, 1 at the level end; it never goes back within a run.</summary>
    public float Value { get; private set; }

    /// <summary>Whether a leader and a level end were found, so the bar means something.</summary>
    public bool HasCourse { get; private set; }

    /// <summary>Where the run starts and where the level end begins, along the course.</summary>
    public (float Start, float End) Span => (_startZ, _endZ);

    protected override void OnCreated() => Show(0f);

    protected override void OnFrame()
    {
        if (!_looked)
        {
            _looked = true;
            FindCourse();
        }
        if (!HasCourse || !_leader.Alive())
        {
            return;
        }
        var v = Math.Clamp((_leader.Position.Z - _startZ) / (_endZ - _startZ), 0f, 1f);
        // Steps of a thousandth: finer than a pixel of the bar, and the layout rests in between.
        if (v >= Value + 0.001f || (v >= 1f && Value < 1f))
        {
            Show(v);
        }
    }

    /// <summary>The near edge of the level end: its zone's collider, else the object's own place.</summary>
    internal static float NearEdge(GameObject levelEnd) =>
        levelEnd.GetComponent<BoxCollider>() is { } box ? box.WorldCenter.Z - box.WorldHalfExtents.Z : levelEnd.Transform.Position.Z;

    private void FindCourse()
    {
        _leader = FindFirst<CleanPlayer>()?.Transform;
        if (_leader is null)
        {
            return;
        }
        _startZ = _leader.Position.Z;
        // The nearest level end ahead of the start among the active ones: the level being played.
        var best = float.PositiveInfinity;
        foreach (var collider in Scene.FindAll<Collider>())
        {
            var go = collider.GameObject;
            if (go.Layer != GameLayers.LevelEnd)
            {
                continue;
            }
            var z = NearEdge(go);
            if (z > _startZ && z < best)
            {
                best = z;
            }
        }
        if (float.IsFinite(best))
        {
            _endZ = best;
            HasCourse = true;
        }
    }

    private void Show(float v)
    {
        Value = v;
        if (fill is not null)
        {
            fill.SizeDelta = Vector2.Lerp(emptySize, fullSize, v);
        }
    }
}
