using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Army;

public class SmokeTests
{
    [Fact]
    public void The_test_course_runs()
    {
        var stage = Stage.Course();
        stage.Advance(10);
        Assert.Equal(20, stage.Army._spawnedUnits.Count);
        stage.Start().Seconds(3);
        Assert.Empty(stage.Warnings);
        Assert.True(stage.Player.Player.Transform.Position.Z > 20f, $"{stage.Player.Player.Transform.Position}");
    }
}
