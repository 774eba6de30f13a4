using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The sky the course floats in: puffy clouds of white balls below and beside it, which the
/// <see cref="CloudDrift"/> keeps ahead of the camera however long the course. The sky's own
/// colour is the main camera's background (see <see cref="CameraRig"/>).
/// </summary>
public static class SkyContent
{
    public const int Clouds = 16;

    /// <summary>How far ahead of the camera the clouds reach; one that falls behind moves this far on.</summary>
    public const float Span = 200f;

    private static readonly Color CloudWhite = new(1f, 1f, 1f);

    public static CloudDrift Build(Scene scene, int clouds = Clouds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var material = new Material("Cloud", CloudWhite);
        // A sky of its own: the scene's random numbers belong to the run and must not shift.
        var random = new GameRandom(17);
        var sky = scene.CreateObject("Sky");
        var list = new List<Transform>(clouds);
        for (var i = 0; i < clouds; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var cloud = scene.CreateObject("Cloud", sky.Transform);
            cloud.Transform.Position = new Vector3(
                side * random.Range(10f, 24f),
                random.Range(-11f, -3f),
                -30f + ((i + random.Range(0f, 0.8f)) * Span / clouds));
            Puff(cloud, material, random, random.Range(1.6f, 3f));
            list.Add(cloud.Transform);
        }
        return sky.AddComponent(new CloudDrift { clouds = list, span = Span, material = material });
    }

    // A cloud: a fat ball in the middle, smaller ones along its sides, flat at the bottom.
    private static void Puff(GameObject cloud, Material material, GameRandom random, float size)
    {
        var balls = 5 + random.Range(0, 3);
        for (var i = 0; i < balls; i++)
        {
            var along = (i - ((balls - 1) / 2f)) / Math.Max(1f, (balls - 1) / 2f);
            var radius = size * (1f - (0.45f * MathF.Abs(along))) * random.Range(0.8f, 1.1f);
            var part = cloud.Scene.CreateObject("Puff", cloud.Transform);
            part.Transform.LocalPosition = new Vector3(along * size * 1.5f, radius * 0.35f, random.Range(-0.6f, 0.6f) * size);
            part.Transform.LocalScale = new Vector3(radius * 2f);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = material;
            renderer.CastShadows = false;
        }
    }
}
