using System.Numerics;

namespace OrbLegion.Platform.Lab;

/// <summary>
/// A test course that works the engine the way the game will: a 10 x 300 strip of ground along +Z
/// with a gap and two walls. Tests, benchmarks and tools build their scenarios on it.
/// </summary>
public static partial class CourseLab
{
    public const int GroundLayer = 7;
    public const float Width = 10f;
    public const float Length = 300f;
    public const float GroundThickness = 0.5f;
    public const float GapStart = 150f;
    public const float GapEnd = 154f;

    /// <summary>Wall A blocks the left half at z = 60, wall B the right half at z = 200; both 1 deep and 2 high.</summary>
    public static readonly (Vector3 Center, Vector3 Size) WallA = (new Vector3(-2.5f, 1f, 60f), new Vector3(5f, 2f, 1f));
    public static readonly (Vector3 Center, Vector3 Size) WallB = (new Vector3(2.5f, 1f, 200f), new Vector3(5f, 2f, 1f));

    /// <summary>Builds the ground (top at y = 0, on the ground layer) in two pieces around the gap, and the two walls.</summary>
    public static GameObject BuildCourse(Scene scene)
    {
        var course = scene.CreateObject("Course");
        AddBox(scene, course.Transform, "Ground A", new Vector3(0f, -GroundThickness / 2f, GapStart / 2f), new Vector3(Width, GroundThickness, GapStart), GroundLayer);
        var restLength = Length - GapEnd;
        AddBox(scene, course.Transform, "Ground B", new Vector3(0f, -GroundThickness / 2f, GapEnd + (restLength / 2f)), new Vector3(Width, GroundThickness, restLength), GroundLayer);
        AddBox(scene, course.Transform, "Wall A", WallA.Center, WallA.Size, 0);
        AddBox(scene, course.Transform, "Wall B", WallB.Center, WallB.Size, 0);
        return course;
    }

    /// <summary>A static box: an object at <paramref name="center"/> with a collider of <paramref name="size"/>.</summary>
    public static BoxCollider AddBox(Scene scene, Transform? parent, string name, Vector3 center, Vector3 size, int layer)
    {
        var go = scene.CreateObject(name, parent);
        go.Layer = layer;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
