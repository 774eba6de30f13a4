using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Course;

/// <summary>
/// The camera frames the army: at the biggest army each level allows, held into a sphere at
/// either edge of the level's band, the sphere, its counter and the course past its front are
/// on the screen, seen through the camera as the renderer sees it.
/// </summary>
public class ArmyFramingTests
{
    private static readonly LevelFolder Shipped = LevelReader.LoadShipped();

    // The portrait frame as drawn, and at twice the size.
    private static readonly (int Width, int Height)[] Frames = [(540, 960), (1080, 1920)];

    public static TheoryData<int> Levels => [.. Enumerable.Range(1, Shipped.Levels.Length)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_biggest_army_of_a_level_and_its_counter_stay_on_the_screen_with_the_course_ahead_in_sight_at_both_edges_of_the_band(int number)
    {
        var level = Shipped.Levels.Single(l => l.Number == number);
        var balls = level.MostBalls(GameScene.StartAmount);
        var band = level.BandWidth is { } width ? width / 2f : PlayerRig.MovementRange;
        var stage = Stage.Flat(balls, length: 400f, tune: p => p.Leader.movementRange = band).Advance().Start();
        // The counter's side first: it stands to the right of the sphere.
        foreach (var edge in new[] { band, -band })
        {
            var until = stage.ArmyPosition.Z + 25f;
            stage.HoldTowards(edge, until);
            Assert.Equal(edge, stage.ArmyPosition.X, 2);
            Assert.Equal(balls, stage.Army.LiveCount);
            foreach (var (w, h) in Frames)
            {
                AssertFramed(stage, w, h, $"level {number}, {balls} balls, x {edge}, {w} x {h}");
            }
        }
    }

    [Fact]
    public void Steering_across_the_band_leans_the_camera_half_way_and_smoothly()
    {
        var stage = Stage.Flat(12, tune: p => p.Leader.movementRange = 5f).Advance().Start();
        var camera = stage.Cameras.Main.Transform;
        var last = camera.Position.X;
        var biggest = 0f;
        for (var i = 0; i < 120; i++)
        {
            stage.HoldTowards(5f);
            biggest = MathF.Max(biggest, MathF.Abs(camera.Position.X - last));
            last = camera.Position.X;
        }
        Assert.Equal(5f * ArmyFraming.Lean, camera.Position.X, 1);
        // The army crosses 5 m in about a tenth of a second; the camera takes its time.
        Assert.True(biggest < 0.25f, $"the camera moved {biggest} m sideways in one frame");
    }

    [Fact]
    public void The_camera_takes_up_joining_balls_without_a_jolt_and_rises_to_look_over_a_big_sphere()
    {
        // A field of 450 balls across the way of a held army of 12.
        var stage = Stage.Flat(balls: GameScene.StartAmount, length: 300f, pieces: (s, kit) =>
        {
            for (var i = 0; i < 450; i++)
            {
                Stage.Place(s, kit.LooseBall, -4.5f + (i % 10), 20f + (i / 10 * 0.9f), Stage.Top + ArmyTemplates.BallRadius);
            }
        }).Advance().Start();
        var camera = stage.Cameras.Main.Transform;
        var lift = stage.Cameras.Follower.GameObject.GetComponent<CameraLift>()!;
        var before = camera.Position - stage.ArmyPosition;
        var pitch = stage.Player.CameraTarget.EulerAngles.X;
        var (applied, tilt) = (lift.Applied, lift.Shot.Pitch);
        var (move, turn) = (Vector3.Zero, 0f);
        var (worstMove, worstTurn) = (0f, 0f);
        while (stage.ArmyPosition.Z < 80f && stage.Army.Enabled)
        {
            stage.HoldTowards(0f);
            // Rows of balls join every few frames: the lift's move may be quick, but it changes
            // gently from one frame to the next, never in a kick.
            var (nextMove, nextTurn) = (lift.Applied - applied, lift.Shot.Pitch - tilt);
            worstMove = MathF.Max(worstMove, Vector3.Distance(nextMove, move));
            worstTurn = MathF.Max(worstTurn, MathF.Abs(nextTurn - turn));
            (applied, tilt, move, turn) = (lift.Applied, lift.Shot.Pitch, nextMove, nextTurn);
        }
        Assert.True(stage.Army.LiveCount > 300, $"{stage.Army.LiveCount} balls");
        Assert.True(worstMove < 0.15f, $"the camera's move changed by {worstMove} m from one frame to the next");
        Assert.True(worstTurn < 0.4f, $"the camera's tilt changed by {worstTurn} degrees from one frame to the next");
        stage.HoldTowards(0f, 110f);
        var after = camera.Position - stage.ArmyPosition;
        Assert.True(after.Length() > before.Length() * 1.5f, $"{before} -> {after}");
        Assert.True(stage.Player.CameraTarget.EulerAngles.X > pitch + 5f, $"pitch {stage.Player.CameraTarget.EulerAngles.X}");
        AssertFramed(stage, 540, 960, $"{stage.Army.LiveCount} balls");
    }

    [Fact]
    public void An_army_that_keeps_its_size_in_the_middle_leaves_the_camera_where_the_follower_has_it()
    {
        var stage = Stage.Flat(balls: GameScene.StartAmount).Advance();
        var lift = stage.Cameras.Follower.GameObject.GetComponent<CameraLift>()!;
        stage.Start().HoldTowards(0f, 40f);
        Assert.Equal(Vector3.Zero, lift.Applied);
        Assert.Equal(PlayerRig.CameraPitch, stage.Player.CameraTarget.LocalEulerAngles.X, 3);
    }

    private static void AssertFramed(Stage stage, int width, int height, string what)
    {
        var camera = stage.Cameras.Main;
        var eye = camera.Transform.Position;
        var army = stage.Army;
        var centre = army.Transform.Position;
        var r = army.Radius;

        // The sphere's outline: the circle where the lines from the eye touch it.
        var toward = Vector3.Normalize(centre - eye);
        var distance = Vector3.Distance(centre, eye);
        var rim = centre - (toward * (r * r / distance));
        var rimRadius = r * MathF.Sqrt(1f - (r * r / (distance * distance)));
        var across = Vector3.Normalize(Vector3.Cross(toward, Vector3.UnitY));
        var along = Vector3.Cross(across, toward);
        for (var i = 0; i < 72; i++)
        {
            var a = i * MathF.Tau / 72f;
            var point = rim + (((across * MathF.Cos(a)) + (along * MathF.Sin(a))) * rimRadius);
            Inside(CameraMath.ToFrame(camera, point, width, height), width, height, $"{what}: the sphere's edge");
        }

        // The counter's text, as the renderer sizes it: its line height through the lens, digits of the UI font.
        var counter = stage.Player.Counter;
        Assert.True(counter.GameObject.ActiveInHierarchy, what);
        var at = CameraMath.ToFrame(camera, counter.WorldPosition, width, height);
        Assert.True(at is not null, $"{what}: the counter is behind the camera");
        var line = counter.Size * CameraMath.PixelsPerUnit(camera, at.Value.Depth, height);
        // Readable however far back the camera is: the start shows it about 50 pixels tall in 960.
        Assert.True(line >= height / 32f, $"{what}: the counter is {line} pixels tall");
        // DejaVu Sans Bold's digits are 0.7 of the line wide with raylib's spacing; the outline adds to each side.
        var outline = 2f * counter.OutlineWidth * line;
        var half = new Vector2((counter.Text.Length * 0.7f * line) + outline, line + outline) / 2f;
        Inside(at.Value.Pixel - half, width, height, $"{what}: the counter '{counter.Text}'");
        Inside(at.Value.Pixel + half, width, height, $"{what}: the counter '{counter.Text}'");

        // The ground past the sphere's front: on the screen, and not behind the sphere.
        var ahead = new Vector3(centre.X, Stage.Top, centre.Z + r + 15f);
        Inside(CameraMath.ToFrame(camera, ahead, width, height), width, height, $"{what}: the course 15 m ahead");
        var sight = ahead - eye;
        var nearest = eye + (sight * Math.Clamp(Vector3.Dot(centre - eye, sight) / sight.LengthSquared(), 0f, 1f));
        Assert.True(Vector3.Distance(nearest, centre) > r, $"{what}: the course 15 m ahead is behind the sphere");
    }

    private static void Inside((Vector2 Pixel, float Depth)? at, int width, int height, string what)
    {
        Assert.True(at is not null, $"{what} is behind the camera");
        Inside(at.Value.Pixel, width, height, what);
    }

    private static void Inside(Vector2 p, int width, int height, string what)
    {
        Assert.True(p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height, $"{what} at {p} is off the {width} x {height} frame");
    }
}
