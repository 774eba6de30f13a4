using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>
/// An army's counter floating over a pack of balls, counting up as the pack grows, and two
/// labelled posts that check the handedness: +X must be on the right of the screen.
/// </summary>
public sealed class WorldTextScene : IShowcaseScene
{
    public string Name => "World text";

    public void Build(Scene scene)
    {
        CourseLab.BuildPaintedCourse(scene);
        CourseLab.AddCamera(scene, new Vector3(0f, 5f, -1f), new Vector3(0f, 0.8f, 9f));
        var pack = scene.CreateObject("Pack");
        pack.Transform.Position = new Vector3(0f, 0f, 8f);
        var counter = scene.CreateObject("Counter", pack.Transform);
        counter.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var text = counter.AddComponent(new WorldText { Size = 0.9f, Color = Color.White, OutlineColor = Color.FromBytes(40, 44, 90) });
        pack.AddComponent(new CountingPack { Counter = text });

        var right = new Material("Right post", Color.FromBytes(255, 82, 96));
        var left = new Material("Left post", Color.FromBytes(64, 150, 255));
        foreach (var (x, material, label) in new[] { (2.4f, right, "+X"), (-2.4f, left, "-X") })
        {
            var post = CourseLab.AddVisual(scene, pack.Transform, PrimitiveMesh.Cube, new Vector3(x, 0.6f, 2f), new Vector3(0.6f, 1.2f, 0.6f), material);
            var tag = scene.CreateObject("Label", post.Transform.Parent);
            tag.Transform.LocalPosition = new Vector3(x, 1.6f, 2f);
            tag.AddComponent(new WorldText { Text = label, Size = 0.45f, Color = material.Color, OutlineColor = Color.White });
        }
    }
}
