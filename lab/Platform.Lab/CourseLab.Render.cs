using System.Numerics;

namespace OrbLegion.Platform.Lab;

// The course's looks, for the showcase and the render benchmark: renderers on the boxes, a
// palette of ball materials, a rolling crowd of balls, a camera and a sun.
public static partial class CourseLab
{
    /// <summary>Five bright toy colours for balls.</summary>
    public static readonly Color[] BallColors =
    [
        Color.FromBytes(255, 82, 96),
        Color.FromBytes(255, 196, 40),
        Color.FromBytes(60, 200, 110),
        Color.FromBytes(64, 150, 255),
        Color.FromBytes(190, 100, 255),
    ];

    public static Material[] BallMaterials() => [.. BallColors.Select((c, i) => new Material($"Ball {i}", c))];

    /// <summary>Gives every box of the course a cube renderer of its size, plus painted stripes on the ground.</summary>
    public static void PaintCourse(Scene scene, GameObject course)
    {
        var ground = new Material("Ground", Color.FromBytes(150, 226, 160));
        var stripe = new Material("Ground stripe", Color.FromBytes(128, 212, 146));
        var wall = new Material("Wall", Color.FromBytes(255, 140, 120));
        var rail = new Material("Rail", Color.FromBytes(255, 255, 255));
        foreach (var child in course.Transform.Children.ToArray())
        {
            if (child.GameObject.GetComponent<BoxCollider>() is not { } box)
            {
                continue;
            }
            if (box.GameObject.Layer != GroundLayer)
            {
                AddVisual(scene, box.Transform, PrimitiveMesh.Cube, Vector3.Zero, box.Size, wall);
                continue;
            }
            // Ground in bands of two greens, laid side by side rather than painted over, so no
            // pixel is drawn twice.
            var start = -box.Size.Z / 2f;
            var first = MathF.Round(box.Transform.Position.Z + start);
            for (var z = start; z < box.Size.Z / 2f - 0.01f; z += 5f)
            {
                var length = MathF.Min(5f, (box.Size.Z / 2f) - z);
                var band = (int)MathF.Floor((first + z - start) / 5f) % 2 == 0 ? ground : stripe;
                AddVisual(scene, box.Transform, PrimitiveMesh.Cube, new Vector3(0f, 0f, z + (length / 2f)), new Vector3(box.Size.X, box.Size.Y, length), band);
            }
        }
        foreach (var side in new[] { -1f, 1f })
        {
            AddVisual(scene, course.Transform, PrimitiveMesh.Cube, new Vector3(side * ((Width / 2f) + 0.15f), 0.1f, GapStart / 2f), new Vector3(0.3f, 0.5f, GapStart), rail);
            var rest = Length - GapEnd;
            AddVisual(scene, course.Transform, PrimitiveMesh.Cube, new Vector3(side * ((Width / 2f) + 0.15f), 0.1f, GapEnd + (rest / 2f)), new Vector3(0.3f, 0.5f, rest), rail);
        }
    }

    /// <summary>A child object that only draws: a mesh of <paramref name="size"/> at a local position.</summary>
    public static MeshRenderer AddVisual(Scene scene, Transform parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = scene.CreateObject("Visual", parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A camera behind and above a point of the course, looking down the course.</summary>
    public static Camera AddCamera(Scene scene, Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = scene.CreateObject("Main Camera");
        go.Tag = Camera.MainTag;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Background = Color.FromBytes(120, 200, 255);
        return camera;
    }

    public static Light AddSun(Scene scene)
    {
        var go = scene.CreateObject("Sun");
        go.Transform.EulerAngles = new Vector3(55f, -30f, 0f);
        return go.AddComponent<Light>();
    }

    /// <summary>The course, painted, with a sun: the stage of the visual checks.</summary>
    public static GameObject BuildPaintedCourse(Scene scene)
    {
        var course = BuildCourse(scene);
        PaintCourse(scene, course);
        AddSun(scene);
        return course;
    }
}
