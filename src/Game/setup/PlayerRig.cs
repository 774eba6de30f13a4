using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The player object and what hangs on it: the leader, the army with its ring formation, rigid
/// body and sphere collider, the rolling skin (carrying the collider whose touch makes loose
/// balls join), the counter text, the target the camera copies its turn from, and the holder of
/// the sphere's slots.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>The leader's speed on the course before rails and the level end change it.</summary>
    public const float StartSpeed = 9f;

    /// <summary>
    /// Sideways units per pixel of drag per second of frame: at 60 frames a second, a drag across a
    /// 540-pixel window moves the leader about 10 units, the width of a course.
    /// </summary>
    public const float MoveSensitivity = 1.15f;

    public const float MovementRange = 4f;

    /// <summary>The frame of the counter's place: the army puts the counter 3.5 to its side and 0.7 up from here, and more as it grows.</summary>
    public static readonly Vector3 CounterAnchor = new(-3.5f, 0.9f, 0f);

    /// <summary>How far the camera looks down from the leader's heading, degrees.</summary>
    public const float CameraPitch = 34f;

    private PlayerRig(GameObject player, CleanPlayer leader, ExampleArmy army, RadialFormation formation, Transform skin, Transform cameraTarget, WorldText counter, Transform pointHolder)
    {
        Player = player;
        Leader = leader;
        Army = army;
        Formation = formation;
        Skin = skin;
        CameraTarget = cameraTarget;
        Counter = counter;
        PointHolder = pointHolder;
    }

    public GameObject Player { get; }
    public CleanPlayer Leader { get; }
    public ExampleArmy Army { get; }
    public RadialFormation Formation { get; }
    public Transform Skin { get; }
    public Transform CameraTarget { get; }
    public WorldText Counter { get; }
    public Transform PointHolder { get; }

    /// <summary>Builds the player object at <paramref name="start"/> with <paramref name="startAmount"/> balls to spawn.</summary>
    public static PlayerRig Build(Scene scene, Vector3 start, int startAmount, List<Material>? palette = null)
    {
        var palette2 = palette ?? Palette.BallMaterials();
        var holder = scene.CreateObject("Point Holder").Transform;
        holder.Position = start;

        var player = scene.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Transform.Position = start;
        // Frozen: on rails and at the level end the body is physical, and a roll would turn the way the leader runs.
        player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true, Mass = 1f, FreezeRotation = true });
        player.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var formation = player.AddComponent(new RadialFormation
        {
            _noise = 0.35f,
            _radius = 1.1f,
            _radiusGrowthMultiplier = 0.045f,
            _rotations = 3f,
            _rings = 1,
            _ringOffset = 1f,
        });

        var skin = scene.CreateObject("Skin", player.Transform);
        skin.Tag = GameTags.Player;
        skin.AddComponent(new SphereCollider { Radius = 0.7f, IsTrigger = true });

        var cameraTarget = scene.CreateObject("Camera Target", player.Transform);
        cameraTarget.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);

        // The army sets the counter's place in its parent's frame, 3.5 to the side: the anchor takes it
        // back over the army, so the count stays on screen wherever the army is dragged.
        var anchor = scene.CreateObject("Counter Anchor", player.Transform);
        anchor.Transform.LocalPosition = CounterAnchor;
        var counterObject = scene.CreateObject("Counter", anchor.Transform);
        counterObject.Transform.LocalPosition = new Vector3(3.5f, 0.7f, 0f);
        var counter = counterObject.AddComponent(new WorldText
        {
            Size = 0.9f,
            Color = Color.White,
            OutlineColor = Color.FromBytes(40, 44, 90),
            OutlineWidth = 0.08f,
        });

        var army = player.AddComponent(new ExampleArmy
        {
            StartAmount = startAmount,
            pointHolder = holder,
            floatedWater = true,
            SphereColorList = palette2,
            tmp = counter,
            _unitPrefab = ArmyTemplates.Ball(palette2.Count > 0 ? palette2[0] : null),
            _sphere = ArmyTemplates.Slot(),
            collideLayers = GameLayers.ProbeMask,
        });
        var leader = player.AddComponent(new CleanPlayer
        {
            speed = StartSpeed,
            moveSensitivity = MoveSensitivity,
            movementRange = MovementRange,
            pos = new Vector3(start.X, 0f, 0f),
            skin = skin.Transform,
        });
        return new PlayerRig(player, leader, army, formation, skin.Transform, cameraTarget.Transform, counter, holder);
    }
}
