using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>
/// The handedness check: looking along +Z, the red post (+X) stands on the right, the blue one
/// (-X) on the left; the sun shines along +X, so the balls are lit on their left sides and
/// their shadows fall to the right.
/// </summary>
public sealed class AxesScene : IShowcaseScene
{
    public string Name => "Axes";

    public void Build(Scene scene)
    {
        CourseLab.BuildCourse(scene);
        CourseLab.PaintCourse(scene, scene.FindObject("Course")!);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(35f, 90f, 0f);
        sun.AddComponent<Light>();
        CourseLab.AddCamera(scene, new Vector3(0f, 3f, 0f), new Vector3(0f, 0.5f, 8f));
        var root = scene.CreateObject("Axes").Transform;
        var red = new Material("+X", Color.FromBytes(255, 82, 96));
        var blue = new Material("-X", Color.FromBytes(64, 150, 255));
        var white = new Material("Ball", Color.White);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(1.8f, 0.75f, 9f), new Vector3(0.8f, 1.5f, 0.8f), red);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(-1.8f, 0.75f, 9f), new Vector3(0.8f, 1.5f, 0.8f), blue);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cylinder, new Vector3(0f, 1f, 12f), new Vector3(0.6f, 2f, 0.6f), new Material("+Z", Color.FromBytes(60, 200, 110)));
        for (var i = 0; i < 3; i++)
        {
            CourseLab.AddVisual(scene, root, PrimitiveMesh.Sphere, new Vector3((i - 1) * 1.5f, 0.5f, 6f), Vector3.One, white);
        }
        foreach (var (text, at, color) in new[] { ("+X", new Vector3(1.8f, 2f, 9f), red.Color), ("-X", new Vector3(-1.8f, 2f, 9f), blue.Color), ("+Z", new Vector3(0f, 2.6f, 12f), Color.FromBytes(60, 200, 110)) })
        {
            var label = scene.CreateObject(text, root);
            label.Transform.Position = at;
            label.AddComponent(new WorldText { Text = text, Size = 0.6f, Color = color, OutlineColor = Color.White });
        }
    }
}
