using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Proof;

/// <summary>Finds an object whose world position, rotation or scale is not a finite number: once one is, it spreads to everything it touches.</summary>
public static class TransformCheck
{
    /// <summary>The first live object, in scene order, with a non-finite world pose, described; null when every one is finite.</summary>
    public static string? FirstNonFinite(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var go in scene.EnumerateDepthFirst())
        {
            var t = go.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            if (!Finite(position) || !Finite(rotation) || !Finite(scale))
            {
                return string.Create(CultureInfo.InvariantCulture, $"'{PathOf(t)}': position {position}, rotation {rotation}, scale {scale}");
            }
        }
        return null;
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null; at = at.Parent)
        {
            names.Add(at.GameObject.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }
}
