using System.Numerics;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Course;

/// <summary>The follow camera rises and moves back as the army's sphere grows, and keeps following.</summary>
public class CameraLiftTests
{
    [Fact]
    public void A_growing_army_lifts_the_camera_along_its_offset_and_the_camera_keeps_its_distance_once_it_stops_growing()
    {
        // A field of 200 balls across the way of a held army of 10.
        var stage = Stage.Flat(balls: 10, length: 300f, pieces: (s, kit) =>
        {
            for (var i = 0; i < 200; i++)
            {
                Stage.Place(s, kit.LooseBall, -4.5f + (i % 10), 20f + (i / 10 * 0.9f), Stage.Top + ArmyTemplates.BallRadius);
            }
        }).Advance();
        var camera = stage.Cameras.Follower.Transform;
        var lift = camera.GameObject.GetComponent<CameraLift>()!;
        var start = camera.Position - stage.ArmyPosition;
        stage.Start().HoldTowards(0f, 60f);
        Assert.True(stage.Army.LiveCount > 100, $"{stage.Army.LiveCount} balls");

        // Settled: lengthened along the start offset by the sphere's growth over six units of radius.
        stage.HoldTowards(0f, 90f);
        var grown = stage.Army.Radius - ExampleArmy.RadiusFor(10);
        var want = CameraRig.Offset * (grown / CameraLift.RadiusPerOffset);
        Assert.True(Vector3.Distance(want, lift.Applied) < 0.05f, $"lifted {lift.Applied}, {want} wanted");
        Assert.Equal(start.Y + lift.Applied.Y, camera.Position.Y - Stage.Top - 0.5f, 1);
        // Following at the lengthened distance, steady while the army is: no drift of its own.
        var gap = camera.Position.Z - stage.ArmyPosition.Z;
        stage.HoldTowards(0f, 120f);
        Assert.Equal(gap, camera.Position.Z - stage.ArmyPosition.Z, 1);
        Assert.InRange(gap, start.Z + lift.Applied.Z - 2f, start.Z + lift.Applied.Z + 0.5f);
    }

    [Fact]
    public void An_army_that_does_not_grow_leaves_the_camera_where_the_follower_has_it()
    {
        var stage = Stage.Flat(balls: 12).Advance();
        var lift = stage.Cameras.Follower.GameObject.GetComponent<CameraLift>()!;
        stage.Start().HoldTowards(0f, 40f);
        Assert.Equal(Vector3.Zero, lift.Applied);
    }
}
