using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class BallTests
{
    [Fact]
    public void Every_ball_takes_a_palette_material_and_gives_its_colour_to_both_bursts()
    {
        var stage = Stage.Flat(balls: 40).Advance();
        var palette = stage.Army.SphereColorList;
        var used = new HashSet<Material>();
        foreach (var ball in stage.Balls)
        {
            var material = ball.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Contains(material, palette);
            used.Add(material);
            Assert.Equal(material.Color, ball.Burst!.StartColor);
            Assert.Equal(material.Color, ball.InnerBurst!.StartColor);
            Assert.InRange(ball.RandCount, -0.05f, 0.05f);
        }
        Assert.True(used.Count >= 5, "the colours are mixed");
        Assert.True(palette.Count >= 5);
    }

    [Fact]
    public void A_spread_ball_at_a_fall_zone_drops_off_and_a_collapsed_one_rolls_over()
    {
        var stage = Stage.Flat(balls: 16, pieces: (s, kit) => Stage.Place(s, kit.FallZone(4f, 10f), 0f, 20f));
        stage.Start();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("Fall__>Ball"), 4));
        stage.Seconds(0.5);
        var fallen = stage.Army._destroyedUnits.ToList();
        Assert.NotEmpty(fallen);
        Assert.Equal(stage.Log.Count("Fall__>Ball"), fallen.Count);
        Assert.All(fallen, b =>
        {
            Assert.Equal(GameLayers.LostBall, b.Layer);
            Assert.Null(b.Transform.Parent);
            Assert.True(b.ActiveSelf);
            Assert.False(b.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(b.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.False(b.GetComponent<NavAgent>()!.Enabled);
        });
        // Booked as lost, a fallen ball keeps falling: nothing walks it back onto the course.
        var y = fallen.Select(b => b.Transform.Position.Y).ToArray();
        stage.Seconds(0.5);
        Assert.All(fallen.Select((b, k) => (b, k)), e => Assert.True(e.b.Transform.Position.Y < y[e.k] - 0.5f));

        var held = Stage.Flat(balls: 16, pieces: (s, kit) => Stage.Place(s, kit.FallZone(4f, 10f), 0f, 20f));
        held.Start().Hold();
        Assert.True(held.AdvanceUntil(() => held.Army.Transform.Position.Z > 26f, 4));
        Assert.Equal(0, held.Log.Count("Fall__>Ball"));
        Assert.Equal(16, held.Army.LiveCount);
    }

    [Fact]
    public void A_loose_ball_touching_the_leaders_player_collider_joins_and_army_balls_touching_each_other_change_nothing()
    {
        var stage = Stage.Flat(balls: 8).Advance();
        var loose = stage.LooseBall(0f, 12f);
        stage.Start();
        Assert.True(stage.AdvanceUntil(() => stage.Army._spawnedUnits.Contains(loose), 3));
        Assert.Equal(9, stage.Army._spawnedUnits.Distinct().Count());
        stage.Seconds(1);
        Assert.Equal(9, stage.Army._spawnedUnits.Count);
    }

    [Fact]
    public void A_ball_taken_by_an_obstacle_bursts_in_its_colour_where_it_was_and_vanishes()
    {
        var stage = Stage.Flat(balls: 6).Advance(3);
        var ball = stage.Balls.First();
        var at = ball.Transform.Position;
        ball.DestroyBall(ball.Transform);
        Assert.Contains("DESTROY ACCEPTED!", stage.Lines);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Equal(GameLayers.LostBall, ball.GameObject.Layer);
        Assert.Contains(ball.GameObject, stage.Army._destroyedUnits);
        var burst = ball.Burst!;
        Assert.Null(burst.Transform.Parent);
        Assert.True(burst.IsPlaying);
        Assert.True(burst.InnerBurstPlaying());
        Assert.True(Vector3.Distance(at, burst.Transform.Position) < 1e-4f);
        Assert.All(burst.Particles, p => Assert.Equal(ball.GetComponent<MeshRenderer>()!.SharedMaterial!.Color, p.Color));
    }

    [Fact]
    public void A_stopped_ball_freezes_as_a_kinematic_trigger()
    {
        var stage = Stage.Flat(balls: 2).Advance(3);
        var ball = stage.Balls.First();
        ball.FallBall();
        stage.Advance(5);
        ball.StopBall();
        var at = ball.Transform.Position;
        stage.Seconds(0.5);
        Assert.Equal(at, ball.Transform.Position);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(Vector3.Zero, ball.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void A_ball_pushed_away_in_the_water_drifts_then_grows_on_the_loose_ball_layer()
    {
        var stage = Stage.Flat(balls: 6, frameDelta: Clock.FixedStep).Advance(3);
        var ball = stage.Balls.Last();
        ball.FloaterEnable(false);
        var body = ball.GetComponent<Rigidbody>()!;
        Assert.Null(ball.Transform.Parent);
        Assert.Equal(GameLayers.Water, ball.GameObject.Layer);
        Assert.Equal(5f, body.Mass);
        Assert.Equal(0.45f, ball.GetComponent<SphereCollider>()!.Radius);
        Assert.False(ball.GetComponent<Floater>()!.Enabled);
        stage.Advance();
        // A force of up to 2000 a side over one step of a body of mass 5: up to 8 units a second.
        var v = body.Velocity;
        Assert.InRange(MathF.Abs(v.X), 0f, 8.01f);
        Assert.InRange(MathF.Abs(v.Z), 0f, 8.01f);
        Assert.True(new Vector2(v.X, v.Z).Length() > 0.1f);
        stage.Seconds(0.9);
        Assert.Equal(GameLayers.Water, ball.GameObject.Layer);
        Assert.True(stage.AdvanceUntil(() => ball.GameObject.Layer == GameLayers.LooseBall, 1.7));
        stage.Seconds(1.05);
        Assert.Equal(new Vector3(3.5f), ball.Transform.LocalScale);
    }

    [Fact]
    public void Content_without_its_pieces_warns_once_each_and_the_run_still_ends_in_a_panel_call()
    {
        var stage = Stage.Flat(balls: 12, frameDelta: Clock.FixedStep, tune: p =>
        {
            // A ball template of a renderer only, no palette, no slot template.
            p.Army._unitPrefab = new Template("Bare ball", go =>
            {
                go.Tag = GameTags.Ball;
                go.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere });
                go.AddComponent<Player>();
            });
            p.Army.SphereColorList = [];
            p.Army._sphere = null;
        }, pieces: (s, kit) => Stage.Place(s, kit.Collector(4f, 10f), 0f, 14f));
        stage.Start().Hold().Seconds(1).Release().Seconds(1);
        var warnings = stage.Warnings;
        Assert.Equal(warnings.Count, warnings.Distinct().Count());
        Assert.Contains(warnings, w => w.Contains("slot template", StringComparison.Ordinal) && w.Contains("'Player'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("palette", StringComparison.Ordinal));
        foreach (var piece in new[] { "particle system", "Floater", "navigation agent", "sphere collider", "rigid body" })
        {
            Assert.Single(warnings, w => w.Contains(piece, StringComparison.Ordinal) && w.Contains("'Bare ball(Clone)'", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(warnings, w => w.Contains("threw", StringComparison.Ordinal));
        Assert.Equal(12, stage.Army._spawnedUnitsCollapsed.Count);
        Assert.True(stage.AdvanceUntil(() => stage.Army.Failed, 5));
        stage.Seconds(1.2);
        Assert.False(stage.Army.IsInvoking("OpenFailPanel"));
    }

    [Fact]
    public void An_army_without_a_ball_template_warns_and_fails_at_once_into_the_fail_panel()
    {
        var stage = Stage.Flat(balls: 12, frameDelta: Clock.FixedStep, tune: p => p.Army._unitPrefab = null);
        stage.Advance();
        Assert.Single(stage.Warnings, w => w.Contains("ball template", StringComparison.Ordinal));
        Assert.True(stage.Army.Failed);
        stage.Seconds(1.2);
        Assert.False(stage.Army.IsInvoking("OpenFailPanel"));
    }

    [Fact]
    public void An_army_whose_formation_cannot_make_a_list_warns_once_and_fails()
    {
        var stage = Stage.Flat(balls: 12, frameDelta: Clock.FixedStep, tune: p =>
        {
            p.Army.Formation = p.Player.AddComponent<BoxFormation>();
        });
        stage.Advance(3);
        Assert.Single(stage.Warnings, w => w.Contains("BoxFormation", StringComparison.Ordinal));
        Assert.True(stage.Army.Failed);
    }

    [Fact]
    public void Without_a_UI_manager_the_panel_call_warns_instead_of_throwing()
    {
        var stage = Stage.Flat(balls: 1, frameDelta: Clock.FixedStep, panels: false).Advance(2);
        stage.Army.FailPlayer();
        stage.Seconds(1.2);
        Assert.Single(stage.Warnings, w => w.Contains("no UIManager", StringComparison.Ordinal));
        Assert.DoesNotContain(stage.Warnings, w => w.Contains("threw", StringComparison.Ordinal));
    }
}

internal static class BurstExtensions
{
    public static bool InnerBurstPlaying(this ParticleSystem burst) =>
        burst.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.IsPlaying;
}
