using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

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

    /// <summary>How deep under the water line a floating ball's lift is full: it rests at half this depth.</summary>
    public const float FloatDepth = 0.2f;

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

    /// <summary>
    /// A ball lying on the course for the army to take in: the ball, with a white ring on the ground
    /// under it that tells it from the army's own and goes when it joins (<see cref="LooseBallMark"/>).
    /// </summary>
    public static Template LooseBall(Material? fallback, Material ring) => new("Ball", go =>
    {
        BuildBall(go, fallback);
        // After the bursts: the ball finds them as its first child.
        var mark = go.Scene.CreateObject("Mark", go.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, -0.5f + (0.03f / BallDiameter), 0f);
        mark.Transform.LocalScale = new Vector3(MarkDiameter / BallDiameter, 0.03f / BallDiameter, MarkDiameter / BallDiameter);
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cylinder;
        renderer.SharedMaterial = ring;
        renderer.CastShadows = false;
        mark.AddComponent<LooseBallMark>();
    });

    /// <summary>The ring under a loose ball, in world units across.</summary>
    public const float MarkDiameter = 0.95f;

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
        // The lift equals the ball's weight at half this depth: the ball rests with its centre a
        // tenth of a unit under the water line, well over a third of it showing.
        go.AddComponent(new Floater { depthBeforeSubmerged = FloatDepth, displacementAmount = 2f });
        go.AddComponent<Player>();

        var scene = go.Scene;
        var burst = scene.CreateObject("Burst", go.Transform);
        burst.AddComponent(new ParticleSystem { BurstCount = 18, Lifetime = 0.7f, Speed = 4.5f, StartSize = 0.2f });
        var sparkle = scene.CreateObject("Sparkle", burst.Transform);
        sparkle.AddComponent(new ParticleSystem { BurstCount = 10, Lifetime = 0.45f, Speed = 2.5f, StartSize = 0.1f, GravityModifier = 0.3f });
    }
}
