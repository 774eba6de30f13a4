using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Content;

public sealed partial class CourseKit
{
    private readonly Material _buoy = new("Buoy", Color.FromBytes(255, 120, 60));

    /// <summary>A beach ball afloat in the pool: a dynamic body with its buoyancy on from the start.</summary>
    public Template FloatingBall => new("Floating Ball", go => BuildFloater(go, PrimitiveMesh.Sphere, new Vector3(1.1f), null));

    /// <summary>A buoy afloat in the pool.</summary>
    public Template FloatingProp => new("Floating Prop", go => BuildFloater(go, PrimitiveMesh.Cylinder, new Vector3(0.9f, 0.5f, 0.9f), _buoy));

    /// <summary>
    /// A bar of <paramref name="armLength"/> turning about a post at <paramref name="eulerAngles"/>
    /// degrees a second times <paramref name="speed"/>; with <paramref name="obstacle"/> it takes
    /// every ball it sweeps, else it only pushes the eye.
    /// </summary>
    public Template Spinner(float armLength, Vector3 eulerAngles, float speed, bool obstacle) => new("Spinner", go =>
    {
        var scene = go.Scene;
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), _post);
        var arm = scene.CreateObject("Arm", go.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        arm.AddComponent(new Rotate { speed = speed, eulerAngles = eulerAngles });
        if (obstacle)
        {
            arm.AddComponent(new BoxCollider { Size = new Vector3(armLength, 0.6f, 0.5f), IsTrigger = true });
            arm.AddComponent(new CountedObstacle { CollisionCountEnabled = false, AgentEnabled = false });
        }
        var look = obstacle ? _hazard : _metal;
        Visual(arm, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(armLength, 0.5f, 0.4f), look);
        Visual(arm, PrimitiveMesh.Cube, new Vector3(0f, 0.27f, 0f), new Vector3(armLength * 0.8f, 0.06f, 0.42f), _hazardLight).CastShadows = false;
    });

    private void BuildFloater(GameObject go, PrimitiveMesh mesh, Vector3 size, Material? material)
    {
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material ?? (BallPalette.Count > 0 ? BallPalette[go.Scene.Random.Range(0, BallPalette.Count)] : _buoy);
        go.AddComponent(new SphereCollider { Radius = 0.5f });
        go.AddComponent(new Rigidbody { Mass = 1f, UseGravity = true });
        go.AddComponent(new Floater { depthBeforeSubmerged = 0.5f, displacementAmount = 1.6f });
    }
}
