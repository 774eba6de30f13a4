using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>The pool at the end of a run: moving, see-through water with balls bobbing in it over a sandy floor.</summary>
public sealed class WaterScene : IShowcaseScene
{
    public string Name => "Water";

    public void Build(Scene scene)
    {
        CourseLab.AddSun(scene);
        CourseLab.AddCamera(scene, new Vector3(0f, 7f, -6f), new Vector3(0f, 0f, 8f));
        var root = scene.CreateObject("Pool").Transform;
        var sand = new Material("Sand", Color.FromBytes(255, 226, 160));
        var rim = new Material("Rim", Color.FromBytes(255, 255, 255));
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(0f, -1.6f, 10f), new Vector3(14f, 0.4f, 30f), sand);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(0f, -0.6f, -4.6f), new Vector3(14f, 1.6f, 1.2f), rim);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(-7.3f, -0.6f, 10f), new Vector3(0.6f, 1.6f, 30f), rim);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cube, new Vector3(7.3f, -0.6f, 10f), new Vector3(0.6f, 1.6f, 30f), rim);
        var water = new Material("Water", new Color(0.2f, 0.62f, 0.95f, 0.62f), MaterialSurface.Water);
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Plane, new Vector3(0f, -0.2f, 10f), new Vector3(14f, 1f, 30f), water);
        var materials = CourseLab.BallMaterials();
        for (var i = 0; i < 60; i++)
        {
            var go = scene.CreateObject($"Floater {i}", root);
            go.Transform.LocalScale = new Vector3(0.5f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = materials[i % materials.Length];
            go.AddComponent(new Bobber { Home = new Vector3(scene.Random.Range(-6f, 6f), -0.2f, scene.Random.Range(0f, 16f)), Phase = i * 0.7f });
        }
        // A pillar standing in the pool shows the water's transparency against something solid.
        CourseLab.AddVisual(scene, root, PrimitiveMesh.Cylinder, new Vector3(3f, -0.4f, 6f), new Vector3(1.2f, 2.4f, 1.2f), new Material("Pillar", Color.FromBytes(255, 120, 170)));
    }
}
