using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>Balls that pop in bursts of their own colour and come back, like balls lost to an obstacle.</summary>
public sealed class ParticlesScene : IShowcaseScene
{
    public string Name => "Particles";

    public void Build(Scene scene)
    {
        CourseLab.BuildPaintedCourse(scene);
        CourseLab.AddCamera(scene, new Vector3(0f, 6f, -2f), new Vector3(0f, 0.5f, 9f));
        var materials = CourseLab.BallMaterials();
        for (var i = 0; i < 12; i++)
        {
            var go = scene.CreateObject($"Popper {i}");
            go.Transform.Position = new Vector3(((i % 4) - 1.5f) * 2.2f, 0.35f, 5f + ((i / 4) * 3f));
            go.Transform.LocalScale = new Vector3(0.7f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = materials[i % materials.Length];
            // The ball's two effects, nested as the game's balls carry them: a burst and a spark shower.
            var burst = scene.CreateObject("Burst", go.Transform).AddComponent(new ParticleSystem { BurstCount = 30, Speed = 4.5f, Lifetime = 0.9f });
            scene.CreateObject("Sparks", burst.Transform).AddComponent(new ParticleSystem { BurstCount = 14, Speed = 7f, Lifetime = 0.6f, StartSize = 0.09f, GravityModifier = 0.4f });
            go.AddComponent(new Popper { Delay = 0.3f + (i * 0.23f) });
        }
    }
}
