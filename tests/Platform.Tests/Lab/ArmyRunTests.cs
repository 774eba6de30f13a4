using System.Numerics;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Platform.Tests.Lab;

/// <summary>
/// The services together as the army uses them: the same balls walk as agents, are held on sphere
/// slots as kinematic bodies, and fall off the edge as dynamic ones.
/// </summary>
public class ArmyRunTests
{
    private const int Balls = 300;

    [Fact]
    public void Balls_walk_spread_collapse_onto_the_sphere_and_fall_off_the_edge_as_dynamic_bodies()
    {
        CourseLab.ArmyRun army = null!;
        var host = new HeadlessHost(s => army = CourseLab.BuildArmyRun(s, Balls));
        var leader = army.Leader;

        // Spread: the crowd keeps up with the leader on the course surface.
        host.AdvanceSeconds(3);
        var near = leader.Agents.Count(a => Vector3.Distance(a.Transform.Position with { Y = 0f }, a.Destination with { Y = 0f }) < 2f);
        Assert.True(near > Balls * 0.8, $"{near} of {Balls} near their ring points");
        Assert.All(leader.Agents, a => Assert.InRange(a.Transform.Position.Y, 0f, 0.6f));

        // Collapsed: every ball sits on its slot and moves with the leader.
        army.Collapsed = true;
        host.AdvanceSeconds(1.5);
        for (var i = 0; i < Balls; i++)
        {
            Assert.True(Vector3.Distance(army.Slot(i), leader.Agents[i].Transform.Position) < 0.5f, $"ball {i} off its slot");
        }

        // Fifty balls turn dynamic over the side edge and fall; the others stay on the sphere.
        var falling = army.PushOverEdge(50);
        Assert.Equal(50, falling.Count);
        host.AdvanceSeconds(3);
        Assert.All(falling, b => Assert.True(b.Transform.Position.Y < -10f, $"{b.Name} at {b.Transform.Position}"));
        Assert.All(leader.Agents.Skip(50), a => Assert.InRange(a.Transform.Position.Y, 0f, 2f * army.Radius + 0.5f));
        Assert.Empty(host.Log.Warnings);
    }
}
