using System.Numerics;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Platform.Tests.Navigation;

/// <summary>Small navigation scenes: ground on the ground layer, a surface over it, agents on it.</summary>
internal static class NavFixture
{
    public const int GroundLayer = CourseLab.GroundLayer;

    /// <summary>A flat slab whose top is at y = 0, centred on (x, z).</summary>
    public static BoxCollider Ground(Scene scene, float sizeX, float sizeZ, float x = 0f, float z = 0f) =>
        CourseLab.AddBox(scene, null, "Ground", new Vector3(x, -0.25f, z), new Vector3(sizeX, 0.5f, sizeZ), GroundLayer);

    public static NavSurface Surface(Scene scene, float agentRadius = 0.25f) =>
        scene.CreateObject("Surface").AddComponent(new NavSurface { WalkableLayers = 1 << GroundLayer, AgentRadius = agentRadius });

    /// <summary>The course lab with a surface; the walls carved by 0.25.</summary>
    public static NavSurface Course(Scene scene)
    {
        CourseLab.BuildCourse(scene);
        return Surface(scene);
    }

    public static NavAgent Agent(Scene scene, string name, Vector3 position, Vector3? destination = null, float speed = 4f, float radius = 0.25f)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var agent = go.AddComponent(new NavAgent { Speed = speed, Acceleration = 20f, AngularSpeed = 360f, Radius = radius });
        if (destination is { } d)
        {
            agent.SetDestination(d);
        }
        return agent;
    }

    public static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static NavigationSystem Navigation(this HeadlessHost host) => host.Scene.GetService<NavigationSystem>();
}
