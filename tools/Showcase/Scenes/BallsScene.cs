using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>A thousand lit balls of five materials rolling down the course: instancing and blob shadows.</summary>
public sealed class BallsScene : IShowcaseScene
{
    public string Name => "Balls";

    public void Build(Scene scene)
    {
        CourseLab.BuildPaintedCourse(scene);
        var crowd = scene.CreateObject("Crowd").AddComponent(new BallCrowd { Count = 1000 });
        var camera = CourseLab.AddCamera(scene, new Vector3(0f, 9f, -3f), new Vector3(0f, 0f, 14f));
        camera.GameObject.AddComponent(new CrowdCamera { Crowd = crowd });
    }
}
