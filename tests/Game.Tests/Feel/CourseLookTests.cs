using System.Numerics;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Feel;

/// <summary>The behaviours that keep the course's looks true as a run goes: rings, counts and clouds.</summary>
public class CourseLookTests
{
    [Fact]
    public void A_loose_balls_ring_shows_until_the_army_takes_it_in()
    {
        var stage = Stage.Flat(balls: 10).Advance();
        var ball = stage.LooseBall(0f, 9f);
        stage.Advance();
        var mark = ball.Transform.GetChild(1).GameObject;
        Assert.NotNull(mark.GetComponent<LooseBallMark>());
        Assert.True(mark.ActiveInHierarchy);
        // The ball's bursts stay its first child, where the ball looks for them.
        Assert.NotNull(ball.GetComponent<Player>()!.Burst);

        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Army._spawnedUnits.Contains(ball), 3));
        stage.Advance(2);
        Assert.False(mark.ActiveSelf);
        Assert.True(ball.ActiveSelf);
    }

    [Fact]
    public void A_barriers_count_shows_what_it_still_takes_and_goes_when_it_is_spent()
    {
        var stage = Stage.Flat(balls: 20, pieces: (s, kit) => Stage.Place(s, kit.CountedObstacle(3, 10f), 0f, 12f));
        stage.Advance(2);
        var label = stage.Scene.FindFirst<ObstacleCountLabel>()!;
        var text = label.GetComponent<WorldText>()!;
        Assert.Equal("-3", text.Text);
        stage.Start().Hold();
        var shown = new List<string>();
        for (var i = 0; i < 180 && label.GameObject.ActiveSelf; i++)
        {
            stage.Advance();
            if (label.GameObject.ActiveSelf && label.Left > 0)
            {
                Assert.Equal("-" + label.Left.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
            }
            shown.Add(text.Text);
        }
        Assert.Equal(0, label.Left);
        Assert.False(label.GameObject.ActiveSelf);
        Assert.Subset(new HashSet<string> { "-3", "-2", "-1" }, shown.ToHashSet());
    }

    [Fact]
    public void The_clouds_keep_ahead_of_the_camera_however_far_it_goes()
    {
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("Camera").AddComponent(new Camera());
            SkyContent.Build(s);
        });
        host.Advance();
        var sky = host.Scene.FindFirst<CloudDrift>()!;
        var camera = host.Scene.FindFirst<Camera>()!.Transform;
        foreach (var z in new[] { 0f, 90f, 400f, 2500f })
        {
            camera.Position = new Vector3(0f, 10f, z);
            host.Advance();
            Assert.All(sky.clouds, c => Assert.InRange(c.Position.Z, z - sky.behind, z - sky.behind + sky.span));
            // Spread along the whole span, not bunched at its near end.
            Assert.True(sky.clouds.Max(c => c.Position.Z) - sky.clouds.Min(c => c.Position.Z) > sky.span * 0.6f);
        }
    }
}
