using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The six planes of a camera's view, from its view-projection (row vectors, GL clip depth -1..1),
/// for leaving out instances that cannot reach the screen: a software GL shades every vertex it is
/// sent, on screen or not.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public ViewFrustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // A point is inside when -w <= x, y, z <= w of its clip position: each plane is a sum of columns.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(w + z);
        _far = Normalised(w - z);
    }

    /// <summary>Whether a sphere can show: false only when it lies wholly outside one of the planes.</summary>
    public bool MayShow(Vector3 center, float radius) =>
        Distance(_left, center) >= -radius && Distance(_right, center) >= -radius
        && Distance(_bottom, center) >= -radius && Distance(_top, center) >= -radius
        && Distance(_near, center) >= -radius && Distance(_far, center) >= -radius;

    /// <summary>
    /// Whether an instance of a mesh that fits the unit cube around its origin (every primitive
    /// does) can show, seen through its world matrix; <paramref name="margin"/> widens it in world units.
    /// </summary>
    public bool MayShow(in Matrix4x4 world, float margin = 0f)
    {
        // Half the sum of the axes' lengths reaches every corner of the cube, however it is turned or squashed.
        var radius = 0.5f * (new Vector3(world.M11, world.M12, world.M13).Length()
            + new Vector3(world.M21, world.M22, world.M23).Length()
            + new Vector3(world.M31, world.M32, world.M33).Length());
        return MayShow(world.Translation, radius + margin);
    }

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalised(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
