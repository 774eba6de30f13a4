using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Proof;

/// <summary>Finds an object whose world position, rotation or scale is not a finite number: once one is, it spreads to everything it touches.</summary>
public sealed class TransformCheck
{
    // Kept from walk to walk: a check every frame would otherwise grow a new one each time, and the
    // collections it caused were a good part of the fuzz's frame.
    private readonly Stack<(Transform T, Vector3 ParentScale)> _stack = new();

    /// <summary>
    /// The first live object, in scene order, with a non-finite world pose, described; null when
    /// every one is finite. <paramref name="activeOnly"/> skips what is switched off (the courses
    /// not shown, hidden panels), which nothing moves: a check every frame need not walk them.
    /// </summary>
    public string? FirstNonFinite(Scene scene, bool activeOnly = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var stack = _stack;
        stack.Clear();
        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push((roots[i].Transform, Vector3.One));
        }
        while (stack.Count > 0)
        {
            var (t, parentScale) = stack.Pop();
            var go = t.GameObject;
            if (go.IsDestroyed || (activeOnly && !go.ActiveInHierarchy))
            {
                continue;
            }
            // The world scale carried down the tree, as the transform multiplies it up its chain.
            var scale = t.Parent is null ? t.LocalScale : parentScale * t.LocalScale;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!Finite(position) || !Finite(rotation) || !Finite(scale))
            {
                stack.Clear();
                return string.Create(CultureInfo.InvariantCulture, $"'{PathOf(t)}': position {position}, rotation {rotation}, scale {scale}");
            }
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push((t.GetChild(i), scale));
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
