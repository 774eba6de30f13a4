using System.Numerics;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Tests.Army;

public class ArmyContentTests
{
    private static GameObject Make(Template template)
    {
        GameObject made = null!;
        _ = new HeadlessHost(s => made = s.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        return made;
    }

    private static IEnumerable<T> All<T>(GameObject root) where T : class =>
        new[] { root }.Concat(Descendants(root)).Select(o => o.GetComponent<T>()).OfType<T>();

    private static IEnumerable<GameObject> Descendants(GameObject go) =>
        go.Transform.Children.SelectMany(c => new[] { c.GameObject }.Concat(Descendants(c.GameObject)));

    [Fact]
    public void The_palette_holds_at_least_five_bright_distinct_colours()
    {
        var palette = Palette.BallMaterials();
        Assert.True(palette.Count >= 5);
        Assert.Equal(palette.Count, palette.Select(m => m.Color).Distinct().Count());
        Assert.All(palette, m =>
        {
            var max = MathF.Max(m.Color.R, MathF.Max(m.Color.G, m.Color.B));
            var min = MathF.Min(m.Color.R, MathF.Min(m.Color.G, m.Color.B));
            Assert.True(max >= 0.8f && (max - min) / max >= 0.5f, $"{m.Name} {m.Color} is not bright");
        });
    }

    [Fact]
    public void The_ball_is_a_kinematic_trigger_tagged_ball_with_its_agent_off_and_two_nested_bursts()
    {
        var ball = Make(ArmyTemplates.Ball());
        Assert.Equal(GameTags.Ball, ball.Tag);
        Assert.Equal(GameLayers.LooseBall, ball.Layer);
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);
        var body = ball.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.False(ball.GetComponent<NavAgent>()!.Enabled);
        Assert.False(ball.GetComponent<Floater>()!.Enabled);
        Assert.NotNull(ball.GetComponent<MeshRenderer>());
        Assert.NotNull(ball.GetComponent<Player>());
        var burst = ball.Transform.GetChild(0);
        Assert.NotNull(burst.GetComponent<ParticleSystem>());
        Assert.NotNull(burst.GetChild(0).GetComponent<ParticleSystem>());
        // A slot is only a place.
        Assert.Empty(Make(ArmyTemplates.Slot()).Components);
    }

    public static TheoryData<string, int, string, bool> Zones => new()
    {
        // piece, layer, tag, trigger
        { "ground", GameLayers.Ground, "Untagged", false },
        { "fall", 0, GameTags.Fall, true },
        { "level end", GameLayers.LevelEnd, "Untagged", true },
        { "water", GameLayers.Water, "Untagged", true },
        { "rail start", GameLayers.RailStart, "Untagged", true },
        { "rail end", GameLayers.RailEnd, "Untagged", true },
        { "collector", 0, "Untagged", true },
    };

    private static Template Piece(CourseKit kit, string name) => name switch
    {
        "ground" => kit.Ground(20f),
        "fall" => kit.FallZone(4f, 5f),
        "level end" => kit.LevelEnd(10f),
        "water" => kit.Water(20f),
        "rail start" => kit.RailStart(),
        "rail end" => kit.RailEnd(),
        _ => kit.Collector(4f, 4f),
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void Every_zone_of_the_kit_carries_its_layer_and_tag(string piece, int layer, string tag, bool trigger)
    {
        var root = Make(Piece(new CourseKit(Palette.BallMaterials()), piece));
        Assert.Equal(layer, root.Layer);
        Assert.Equal(tag, root.Tag);
        var collider = root.GetComponent<BoxCollider>()!;
        Assert.Equal(trigger, collider.IsTrigger);
        // The colliders beneath the zone (the pool's floor and walls) are solid and on no zone layer.
        Assert.All(All<Collider>(root).Where(c => c != collider), c =>
        {
            Assert.False(c.IsTrigger);
            Assert.Equal(0, c.GameObject.Layer);
        });
        if (piece == "collector")
        {
            Assert.NotNull(root.GetComponent<GarbageCollector>());
        }
    }

    [Fact]
    public void The_obstacles_of_the_kit_take_balls_as_their_kind_says()
    {
        var kit = new CourseKit(Palette.BallMaterials());
        var counted = Make(kit.CountedObstacle(4)).GetComponent<CountedObstacle>()!;
        Assert.True(counted.CollisionCountEnabled);
        Assert.Equal(4, counted.CollisionCount);
        Assert.True(counted.GetComponent<BoxCollider>()!.IsTrigger);
        var column = Make(kit.UnlimitedObstacle(agentEnabled: true)).GetComponent<CountedObstacle>()!;
        Assert.False(column.CollisionCountEnabled);
        Assert.True(column.AgentEnabled);

        var patrol = Make(kit.PatrollingObstacle(new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 1f), 1.5f)).GetComponent<PatrolObstacle>()!;
        Assert.Equal(1.5f, patrol.patrollingTime);
        Assert.Equal(new Vector3(-2f, 0f, 0f), patrol.Point1!.LocalPosition);
        Assert.Equal(new Vector3(2f, 0f, 1f), patrol.Point2!.LocalPosition);
        Assert.NotNull(patrol.obstacle!.GetComponent<CountedObstacle>());

        var spinner = Make(kit.Spinner(4f, 90f));
        var arm = All<Rotate>(spinner).Single();
        Assert.Equal(new Vector3(0f, 90f, 0f), arm.eulerAngles * arm.speed);
        Assert.True(arm.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(arm.GetComponent<CountedObstacle>()!.CollisionCountEnabled);
    }

    [Fact]
    public void The_player_object_and_the_camera_rig_hang_together()
    {
        var stage = Stage.Flat(balls: 5);
        var player = stage.Player.Player;
        Assert.Equal(GameTags.Player, player.Tag);
        Assert.NotNull(player.GetComponent<CleanPlayer>());
        Assert.NotNull(player.GetComponent<RadialFormation>());
        Assert.True(player.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(player.GetComponent<Rigidbody>()!.FreezeRotation);
        Assert.Equal(GameLayers.ProbeMask, stage.Army.collideLayers);
        foreach (var layer in new[] { 6, 7, 9, 10, 12, 13 })
        {
            Assert.NotEqual(0, stage.Army.collideLayers & (1 << layer));
        }
        // The collider whose touch makes a loose ball join: tagged, on an object with a parent.
        var skin = stage.Player.Skin;
        Assert.Equal(GameTags.Player, skin.GameObject.Tag);
        Assert.Same(player.Transform, skin.Parent);
        Assert.True(skin.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Same(player.Transform, stage.Player.Counter.Transform.Parent!.Parent);

        var rig = stage.Cameras;
        Assert.Same(rig.Virtual.GameObject, rig.Follower.GameObject);
        Assert.False(rig.Virtual.FollowPosition);
        Assert.NotNull(rig.Virtual.GetAim<FollowRotationAim>());
        Assert.Same(player.Transform, rig.Follower.target);
        Assert.Equal(Camera.MainTag, rig.Main.Tag);
        stage.Advance();
        Assert.Same(rig.Virtual, stage.Scene.GetService<CameraDirector>().Live);
        Assert.Equal(rig.Virtual.Transform.Position, rig.Main.Transform.Position);
    }
}
