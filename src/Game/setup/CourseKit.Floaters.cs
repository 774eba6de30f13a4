using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

// What floats in the pool at the end of a level: bodies of their own that the army's balls bump into.
public sealed partial class CourseKit
{
    private readonly Material _duck = new("Duck", Color.FromBytes(255, 214, 40));
    private readonly Material _beak = new("Beak", Color.FromBytes(255, 130, 30));
    private readonly Material _eye = new("Eye", Color.FromBytes(30, 32, 48));

    /// <summary>A beach ball afloat in the pool, white with two bands of the balls' colours. Place it on the water line (height 0).</summary>
    public Template FloatingBall => new("Floating Ball", go =>
    {
        Floating(go, 1.2f);
        Visual(go, PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1f), _post);
        var first = BallPalette.Count > 0 ? BallPalette[0] : _hazard;
        var second = BallPalette.Count > 4 ? BallPalette[4] : _metal;
        Visual(go, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.02f, 0.22f, 1.02f), first);
        var band = Visual(go, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1.02f, 0.22f, 1.02f), second);
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    });

    /// <summary>A rubber duck afloat in the pool. Place it on the water line (height 0).</summary>
    public Template FloatingProp => new("Floating Duck", go =>
    {
        Floating(go, 1.2f);
        Visual(go, PrimitiveMesh.Sphere, new Vector3(0f, 0f, -0.05f), new Vector3(1f, 0.8f, 1.15f), _duck);
        Visual(go, PrimitiveMesh.Sphere, new Vector3(0f, 0.55f, 0.3f), new Vector3(0.6f), _duck);
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0.62f), new Vector3(0.3f, 0.1f, 0.22f), _beak).CastShadows = false;
        foreach (var side in new[] { -1f, 1f })
        {
            Visual(go, PrimitiveMesh.Sphere, new Vector3(side * 0.17f, 0.66f, 0.55f), new Vector3(0.09f), _eye).CastShadows = false;
        }
    });

    // A dynamic body with its buoyancy on from the start: the lift equals its weight a fifth of its
    // size under the water line, so it rides high, as a toy does.
    private static void Floating(GameObject go, float size)
    {
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent(new SphereCollider { Radius = 0.5f });
        go.AddComponent(new Rigidbody { Mass = 1f, UseGravity = true });
        go.AddComponent(new Floater { depthBeforeSubmerged = size * 0.4f, displacementAmount = 2f });
    }
}
