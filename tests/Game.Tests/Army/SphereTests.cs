using System.Numerics;
using System.Reflection;
using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Army;

public class SphereTests
{
    private static List<Vector3> PointsOnSphere(int n) =>
        (List<Vector3>)typeof(ExampleArmy).GetMethod("PointsOnSphere", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [n])!;

    [Fact]
    public void The_golden_spiral_runs_from_the_bottom_up_evenly_in_height()
    {
        Assert.Equal([new Vector3(1f, 0f, 0f)], PointsOnSphere(1));
        var two = PointsOnSphere(2);
        Assert.Equal(-0.5f, two[0].Y, 6);
        Assert.Equal(0.5f, two[1].Y, 6);
        Assert.Empty(PointsOnSphere(0));
        Assert.Empty(PointsOnSphere(-3));
        var many = PointsOnSphere(100);
        Assert.All(many, p => Assert.Equal(1f, p.Length(), 4));
        Assert.Equal(-1f + 0.01f, many[0].Y, 5);
        Assert.Equal(1f - 0.01f, many[^1].Y, 5);
        // Successive points a golden angle apart round the vertical.
        var a0 = MathF.Atan2(many[10].Z, many[10].X);
        var a1 = MathF.Atan2(many[11].Z, many[11].X);
        var turn = (a1 - a0 + (4f * MathF.PI)) % (2f * MathF.PI);
        Assert.Equal(2.3999631f, turn, 4);
    }

    [Theory]
    [InlineData(-1, 0.5f)]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.54f)]
    [InlineData(10, 0.7f)]
    [InlineData(11, 0.775f)]
    [InlineData(50, 1.75f)]
    [InlineData(51, 1.6475f)]
    [InlineData(90, 2.525f)]
    [InlineData(91, 2.32f)]
    [InlineData(500, 10.5f)]
    public void The_radius_law_at_its_band_edges(int count, float radius) =>
        Assert.Equal(radius, ExampleArmy.RadiusFor(count), 5);

    [Fact]
    public void The_slots_sit_under_their_holder_on_the_sphere_of_the_current_radius()
    {
        var stage = Stage.Flat(balls: 24).Advance();
        var army = stage.Army;
        var points = PointsOnSphere(24);
        Assert.Equal(24, army._spawnedUnitsCollapsed.Count);
        for (var k = 0; k < 24; k++)
        {
            var slot = army._spawnedUnitsCollapsed[k].Transform;
            Assert.Same(stage.Player.PointHolder, slot.Parent);
            Assert.True(Vector3.Distance(points[k] * army.Radius, slot.LocalPosition) < 1e-5f);
            Assert.Equal(Quaternion.Identity, slot.Rotation);
        }
        // The holder follows the army every step, never turned.
        stage.Start().Seconds(1);
        Assert.Equal(army.Transform.Position.Z, stage.Player.PointHolder.Position.Z, 0);
    }
}
