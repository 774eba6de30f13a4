using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Content;

/// <summary>
/// The ball and the sphere slot as templates. A ball is a kinematic trigger sphere with a
/// (switched off) agent and floater, a renderer, and a burst on its first child with a second
/// burst on that child's first child; the army gives it its colour and its layer.
/// </summary>
public static class ArmyTemplates
{
    /// <summary>A ball's diameter in world units.</summary>
    public const float BallDiameter = 0.6f;

    public const float BallRadius = BallDiameter / 2f;

    /// <summary>
    /// Agents walk the spread balls relative to the leader that carries them, so they keep up with
    /// any leader speed; this speed takes a ball from the far side of a sphere of a hundred to its
    /// ring point in under a second, and the acceleration keeps the one-step lag of a re-aimed goal
    /// from turning into a visible jerk.
    /// </summary>
    public const float AgentSpeed = 14f;

    public const float AgentAcceleration = 40f;

    /// <summary>The ball, on the loose-ball layer: the army moves the ones it spawns to its own.</summary>
    public static Template Ball(Material? fallback = null) => new("Ball", go => BuildBall(go, fallback));

    /// <summary>A slot of the sphere: only its position is used.</summary>
    public static Template Slot() => new("Slot", static _ => { });

    private static void BuildBall(GameObject go, Material? fallback)
    {
        go.Tag = GameTags.Ball;
        go.Layer = GameLayers.LooseBall;
        go.Transform.LocalScale = new Vector3(BallDiameter);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = fallback;
        go.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true, Mass = 1f });
        go.AddComponent(new NavAgent
        {
            Enabled = false,
            Speed = AgentSpeed,
            Acceleration = AgentAcceleration,
            AngularSpeed = 720f,
            Radius = BallRadius,
            BaseOffset = BallRadius,
            // A ball does not face where it walks.
            UpdateRotation = false,
        });
        // Half under at rest: the lift at half the depth equals the ball's weight.
        go.AddComponent(new Floater { depthBeforeSubmerged = BallDiameter, displacementAmount = 2f });
        go.AddComponent<Player>();

        var scene = go.Scene;
        var burst = scene.CreateObject("Burst", go.Transform);
        burst.AddComponent(new ParticleSystem { BurstCount = 18, Lifetime = 0.7f, Speed = 4.5f, StartSize = 0.2f });
        var sparkle = scene.CreateObject("Sparkle", burst.Transform);
        sparkle.AddComponent(new ParticleSystem { BurstCount = 10, Lifetime = 0.45f, Speed = 2.5f, StartSize = 0.1f, GravityModifier = 0.3f });
    }
}
