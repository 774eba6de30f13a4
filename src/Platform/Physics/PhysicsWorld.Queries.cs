using System.Numerics;

namespace OrbLegion.Platform;

// Queries read the colliders' current transforms, so a collider that code moved earlier in the
// same step is found where it is now, not where Jitter2 last saw it.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that shares a point with the sphere,
    /// triggers included, in the order the colliders were first registered (the same in every run).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!ColliderGeometry.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        var min = center - new Vector3(radius);
        var max = center + new Vector3(radius);
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0 || c.Body is not { Sync.LeftOutFor: null })
            {
                continue;
            }
            ref readonly var g = ref c.CurrentGeometry();
            if (!g.Valid || g.Min.X > max.X || g.Max.X < min.X || g.Min.Y > max.Y || g.Max.Y < min.Y || g.Min.Z > max.Z || g.Max.Z < min.Z)
            {
                continue;
            }
            if (g.OverlapsSphere(center, radius))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, layerMask, results);
        return results;
    }
}
