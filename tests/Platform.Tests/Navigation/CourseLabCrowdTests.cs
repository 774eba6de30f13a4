using OrbLegion.Platform.Lab;
namespace OrbLegion.Platform.Tests.Navigation;

public class CourseLabCrowdTests
{
    [Fact]
    public void A_crowd_follows_its_leader_past_wall_A_on_the_surface_and_in_formation()
    {
        CourseLab.RingLeader leader = null!;
        var host = new HeadlessHost(s => leader = CourseLab.BuildAgentCrowd(s, 60), frameDelta: Clock.FixedStep);
        leader.EndZ = 95f;
        var surface = leader.Surface!;
        var navigation = host.Navigation();
        var maxSearches = 0;
        var lag = 0f;
        for (var step = 0; step < 500; step++)
        {
            host.Advance();
            if (step == 400)
            {
                // Running, the crowd trails its points by about the braking distance, v^2 / 2a, and no more.
                lag = Enumerable.Range(0, 60).Average(i => NavFixture.Planar(leader.Agents[i].Transform.Position, leader.Transform.Position + leader.Offsets[i]));
            }
            maxSearches = Math.Max(maxSearches, navigation.SearchesLastUpdate);
            if (step % 10 != 0)
            {
                continue;
            }
            foreach (var agent in leader.Agents)
            {
                var p = agent.Transform.Position;
                Assert.True(surface.IsWalkable(p), $"step {step}: {agent.Name} at {p} is off the surface");
                Assert.Equal(CourseLab.AgentRadius, p.Y, 4);
            }
        }
        Assert.Empty(host.Log.Warnings);
        Assert.True(lag < 2f, $"mean lag {lag}");
        // The leader ran 9 s at 10 units a second, from z = 5, then waited: the crowd went round wall A on the way.
        Assert.Equal(95f, leader.Transform.Position.Z, 1);
        Assert.True(navigation.Pathfinder.Searches > 0);
        Assert.True(maxSearches <= navigation.MaxSearchesPerFrame);

        // Every agent whose ring point is on the ground is close to it; the rest hold the edge nearest theirs.
        var onTheirPoint = 0;
        for (var i = 0; i < leader.Agents.Count; i++)
        {
            var point = leader.Transform.Position + leader.Offsets[i];
            var p = leader.Agents[i].Transform.Position;
            if (surface.IsWalkable(point))
            {
                onTheirPoint += NavFixture.Planar(p, point) < 0.3f ? 1 : 0;
            }
            else
            {
                Assert.True(MathF.Abs(p.X) > 3.5f && MathF.Sign(p.X) == MathF.Sign(point.X), $"{leader.Agents[i].Name} at {p} for {point}");
            }
        }
        var walkablePoints = leader.Offsets.Count(o => surface.IsWalkable(leader.Transform.Position + o));
        Assert.True(onTheirPoint >= walkablePoints * 0.9, $"{onTheirPoint} of {walkablePoints} on their points");
    }
}
