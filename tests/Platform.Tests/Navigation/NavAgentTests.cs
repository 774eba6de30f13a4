using System.Numerics;

namespace OrbLegion.Platform.Tests.Navigation;

public class NavAgentTests
{
    private static (HeadlessHost Host, NavSurface Surface, NavAgent Agent) OnCourse(Vector3 start, Vector3? destination, float speed = 4f)
    {
        NavSurface surface = null!;
        NavAgent agent = null!;
        var host = new HeadlessHost(s =>
        {
            surface = NavFixture.Course(s);
            agent = NavFixture.Agent(s, "walker", start, destination, speed);
        });
        surface.BuildNavMesh();
        return (host, surface, agent);
    }

    [Fact]
    public void An_agent_walks_round_a_wall_to_a_point_behind_it()
    {
        var goal = new Vector3(-2.5f, 0f, 66f);
        var (host, surface, agent) = OnCourse(new Vector3(-2.5f, 0f, 55f), goal);
        var closest = float.MaxValue;
        for (var frame = 0; frame < 600; frame++)
        {
            host.Advance();
            var p = agent.Transform.Position;
            Assert.True(surface.IsWalkable(p), $"frame {frame}: {p} is off the surface");
            // Never through the wall: while level with it, the agent is in the passage on the right.
            if (p.Z is > 59.25f and < 60.75f)
            {
                Assert.True(p.X >= 0.25f, $"frame {frame}: {p} cuts through wall A");
            }
            closest = MathF.Min(closest, NavFixture.Planar(p, goal));
        }
        Assert.True(NavFixture.Planar(agent.Transform.Position, goal) < 0.01f, $"ended at {agent.Transform.Position}");
        Assert.Equal(0f, agent.Transform.Position.Y, 4);
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance < 0.01f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.True(host.Navigation().Pathfinder.Searches >= 1);
    }

    [Fact]
    public void A_clear_line_needs_no_search_and_a_blocked_one_searches_once_per_goal_cell()
    {
        var (host, _, agent) = OnCourse(new Vector3(2.5f, 0f, 50f), new Vector3(2.5f, 0f, 70f));
        host.AdvanceSeconds(1);
        Assert.Equal(0, host.Navigation().Pathfinder.Searches);

        var (host2, _, agent2) = OnCourse(new Vector3(-2.5f, 0f, 55f), new Vector3(-2.5f, 0f, 66f));
        for (var frame = 0; frame < 30; frame++)
        {
            // Re-aimed every frame within one goal cell: the first search's path serves.
            agent2.SetDestination(new Vector3(-2.5f + (frame % 3 * 0.05f), 0f, 66.1f));
            host2.Advance();
        }
        Assert.Equal(1, host2.Navigation().Pathfinder.Searches);
        // The goal drifts on, still in sight of the path's last corner: no search either.
        for (var frame = 0; frame < 30; frame++)
        {
            agent2.SetDestination(new Vector3(-2.5f, 0f, 66.1f + (frame * 0.1f)));
            host2.Advance();
        }
        Assert.Equal(1, host2.Navigation().Pathfinder.Searches);
        _ = agent;
    }

    [Theory]
    [InlineData(0f, 30f, 20f, 30f, 5f, 30f)]        // off the side: the edge beside it
    [InlineData(0f, 140f, 0f, 152f, 0f, 150f)]      // into the gap: its near edge
    [InlineData(0f, 140f, 0f, 250f, 0f, 150f)]      // across the gap: walkable there, but not reachable
    [InlineData(0f, 170f, 0f, 100f, 0f, 154f)]      // and back across it
    [InlineData(-2.5f, 50f, -2.5f, 59.8f, -2.5f, 59.25f)] // inside a wall: short of its carved near face
    [InlineData(0f, 290f, 0f, 400f, 0f, 300f)]      // past the end
    public void An_off_surface_destination_leads_to_the_nearest_reachable_point(float sx, float sz, float dx, float dz, float ex, float ez)
    {
        var (host, surface, agent) = OnCourse(new Vector3(sx, 0f, sz), new Vector3(dx, 3f, dz), speed: 8f);
        host.AdvanceSeconds(14);
        var p = agent.Transform.Position;
        Assert.True(NavFixture.Planar(p, new Vector3(ex, 0f, ez)) < 0.05f, $"ended at {p}");
        Assert.True(surface.IsWalkable(p));
        Assert.Equal(0f, p.Y, 4);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Theory]
    [InlineData(true, 1f, 5f)]      // up the ramp and onto the platform
    [InlineData(false, 0f, 3.75f)]  // no way up: the foot of its side, an agent radius off
    public void An_agent_goes_up_a_ramp_onto_a_platform_and_stops_at_its_foot_without_one(bool ramp, float endY, float endZ)
    {
        NavSurface surface = null!;
        NavAgent agent = null!;
        var host = new HeadlessHost(s =>
        {
            NavSurfaceBakeTests.Platform(s, ramp);
            surface = NavFixture.Surface(s);
            agent = NavFixture.Agent(s, "climber", new Vector3(0f, 0f, -4f), new Vector3(0f, 1f, 5f));
        });
        surface.BuildNavMesh();
        var lastY = 0f;
        for (var frame = 0; frame < 360; frame++)
        {
            host.Advance();
            var y = agent.Transform.Position.Y;
            // Up a slope the height changes smoothly, never in a jump.
            Assert.True(MathF.Abs(y - lastY) < 0.1f, $"frame {frame}: height {lastY} to {y}");
            lastY = y;
        }
        var p = agent.Transform.Position;
        Assert.True(Vector3.Distance(p, new Vector3(0f, endY, endZ)) < 0.05f, $"ended at {p}");
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_snaps_to_the_surface_when_enabled_again()
    {
        var (host, _, agent) = OnCourse(new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 30f));
        host.Advance(10);
        agent.Enabled = false;
        var held = agent.Transform.Position;
        host.AdvanceSeconds(2);
        Assert.Equal(held, agent.Transform.Position);
        Assert.DoesNotContain(agent, host.Navigation().Agents);

        // Code moves it off the course while it is off; switching it on puts it back at once.
        agent.Transform.Position = new Vector3(8f, 3f, 25f);
        host.Advance();
        Assert.Equal(new Vector3(8f, 3f, 25f), agent.Transform.Position);
        agent.Enabled = true;
        var snapped = agent.Transform.Position;
        Assert.Equal(5f, snapped.X, 2);
        Assert.Equal(0f, snapped.Y, 4);
        Assert.Equal(25f, snapped.Z, 2);

        host.AdvanceSeconds(4);
        Assert.True(NavFixture.Planar(agent.Transform.Position, new Vector3(0f, 0f, 30f)) < 0.01f);
    }

    [Fact]
    public void An_agent_placed_above_the_ground_stands_on_it_from_its_first_update()
    {
        var (host, _, agent) = OnCourse(new Vector3(1f, 2f, 10f), null);
        agent.BaseOffset = 0.25f;
        host.Advance();
        Assert.Equal(new Vector3(1f, 0.25f, 10f), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    [InlineData(40)]
    public void Agents_sent_to_one_point_keep_apart(int count)
    {
        var agents = new List<NavAgent>();
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            for (var i = 0; i < count; i++)
            {
                agents.Add(NavFixture.Agent(s, $"a{i}", new Vector3(-4f + (i % 9), 0f, 10f + (i / 9)), new Vector3(0f, 0f, 20f)));
            }
        });
        host.AdvanceSeconds(8);
        var closest = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                closest = MathF.Min(closest, NavFixture.Planar(agents[i].Transform.Position, agents[j].Transform.Position));
            }
        }
        // Two radii of 0.25 each: a crowd settles with at most a little squeeze.
        Assert.True(closest > 0.4f, $"closest pair {closest}");
        Assert.All(agents, a => Assert.True(NavFixture.Planar(a.Transform.Position, new Vector3(0f, 0f, 20f)) < (count * 0.25f) + 0.5f));
    }

    [Fact]
    public void Two_agents_meeting_head_on_pass_each_other()
    {
        NavAgent a = null!, b = null!;
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            a = NavFixture.Agent(s, "a", new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 20f));
            b = NavFixture.Agent(s, "b", new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 10f));
        });
        var closest = float.MaxValue;
        for (var frame = 0; frame < 360; frame++)
        {
            host.Advance();
            closest = MathF.Min(closest, NavFixture.Planar(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(NavFixture.Planar(a.Transform.Position, new Vector3(0f, 0f, 20f)) < 0.05f, $"a at {a.Transform.Position}");
        Assert.True(NavFixture.Planar(b.Transform.Position, new Vector3(0f, 0f, 10f)) < 0.05f, $"b at {b.Transform.Position}");
        Assert.True(closest > 0.3f, $"closest {closest}");
    }

    [Fact]
    public void Speed_stopping_distance_and_turning_are_honoured()
    {
        var (host, _, agent) = OnCourse(new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 10f));
        agent.StoppingDistance = 1f;
        agent.AngularSpeed = 90f;
        var topSpeed = 0f;
        host.Advance();
        // Facing +Z and walking to -Z: a quarter-turn per second at most.
        var yaw = agent.Transform.EulerAngles.Y;
        Assert.True(Math.Min(yaw, 360f - yaw) <= (90f / 60f) + 0.01f, $"yaw {yaw}");
        host.Advance(10);
        yaw = agent.Transform.EulerAngles.Y;
        Assert.True(Math.Min(yaw, 360f - yaw) <= (90f * 11f / 60f) + 0.01f, $"yaw {yaw}");
        for (var frame = 0; frame < 300; frame++)
        {
            host.Advance();
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
        }
        Assert.True(topSpeed <= agent.Speed + 1e-3f, $"top speed {topSpeed}");
        Assert.True(topSpeed > agent.Speed * 0.9f);
        Assert.Equal(11f, agent.Transform.Position.Z, 2);
        Assert.Equal(1f, agent.RemainingDistance, 2);
        Assert.Equal(180f, agent.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Is_stopped_holds_the_agent_and_keeps_its_destination()
    {
        var (host, _, agent) = OnCourse(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f));
        host.AdvanceSeconds(1);
        agent.IsStopped = true;
        host.AdvanceSeconds(1);
        var held = agent.Transform.Position;
        host.AdvanceSeconds(1);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.AdvanceSeconds(6);
        Assert.Equal(30f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_destination_that_is_not_a_number_warns_once_and_the_agent_waits_for_a_valid_one()
    {
        var (host, _, agent) = OnCourse(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f));
        host.AdvanceSeconds(0.5);
        var held = agent.Transform.Position;
        for (var frame = 0; frame < 30; frame++)
        {
            Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 30f)));
            host.Advance();
        }
        Assert.Equal(held, agent.Transform.Position);
        Assert.Single(host.Log.Warnings, w => w.Contains("'walker'") && w.Contains("destination"));

        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 30f)));
        host.AdvanceSeconds(6);
        Assert.Equal(30f, agent.Transform.Position.Z, 2);

        // A fresh bad value after a good one is a fresh fault, and warned about again.
        agent.SetDestination(new Vector3(0f, float.PositiveInfinity, 0f));
        Assert.Equal(2, host.Log.Warnings.Count(w => w.Contains("'walker'")));
    }

    [Fact]
    public void A_position_that_is_not_a_number_warns_once_and_the_agent_sits_out_until_it_is_valid()
    {
        NavAgent bad = null!, good = null!;
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            bad = NavFixture.Agent(s, "bad", new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f));
            good = NavFixture.Agent(s, "good", new Vector3(2f, 0f, 10f), new Vector3(2f, 0f, 30f));
        });
        host.Advance();
        bad.Transform.Position = new Vector3(float.NaN, 0f, 10f);
        host.AdvanceSeconds(1);
        Assert.True(float.IsNaN(bad.Transform.Position.X));
        Assert.Single(host.Log.Warnings);
        Assert.Contains("'bad'", host.Log.Warnings.Single());
        Assert.True(good.Transform.Position.Z > 12f);

        bad.Transform.Position = new Vector3(-1f, 4f, 12f);
        host.AdvanceSeconds(7);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 30f), bad.Transform.Position) < 1e-3f, $"ended at {bad.Transform.Position}");
        Assert.Single(host.Log.Warnings);
    }

    public enum Setting
    {
        BaseOffset,
        Speed,
        Acceleration,
        AngularSpeed,
        StoppingDistance,
    }

    private static void Set(NavAgent agent, Setting setting, float value)
    {
        switch (setting)
        {
            case Setting.BaseOffset:
                agent.BaseOffset = value;
                break;
            case Setting.Speed:
                agent.Speed = value;
                break;
            case Setting.Acceleration:
                agent.Acceleration = value;
                break;
            case Setting.AngularSpeed:
                agent.AngularSpeed = value;
                break;
            default:
                agent.StoppingDistance = value;
                break;
        }
    }

    [Theory]
    [InlineData(Setting.BaseOffset, true)]
    [InlineData(Setting.BaseOffset, false)]
    [InlineData(Setting.Speed, true)]
    [InlineData(Setting.Speed, false)]
    [InlineData(Setting.Acceleration, false)]
    [InlineData(Setting.AngularSpeed, false)]
    [InlineData(Setting.StoppingDistance, false)]
    public void A_setting_that_is_not_a_number_warns_once_and_the_agent_stands_still_until_it_is_valid(Setting setting, bool fromTheStart)
    {
        NavAgent bad = null!, good = null!;
        var start = new Vector3(0f, 0f, 10f);
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            bad = NavFixture.Agent(s, "bad", start, new Vector3(-3f, 0f, 30f));
            good = NavFixture.Agent(s, "good", new Vector3(2f, 0f, 10f), new Vector3(2f, 0f, 30f));
            if (fromTheStart)
            {
                Set(bad, setting, float.NaN);
            }
        });
        host.AdvanceSeconds(0.5);
        if (!fromTheStart)
        {
            Set(bad, setting, float.NaN);
        }
        host.Advance();
        var held = bad.Transform.Position;
        var turned = bad.Transform.Rotation;
        host.AdvanceSeconds(1);

        Assert.True(float.IsFinite(held.X) && float.IsFinite(held.Y) && float.IsFinite(held.Z), $"pose {held}");
        Assert.Equal(held, bad.Transform.Position);
        Assert.Equal(turned, bad.Transform.Rotation);
        Assert.Equal(Vector3.Zero, bad.Velocity);
        Assert.True(good.Transform.Position.Z > 14f, "the other agent walks on");
        Assert.Contains("'bad'", Assert.Single(host.Log.Warnings));

        Set(bad, setting, setting == Setting.BaseOffset ? 0.5f : setting == Setting.StoppingDistance ? 0f : 10f);
        host.AdvanceSeconds(8);
        Assert.True(NavFixture.Planar(bad.Transform.Position, new Vector3(-3f, 0f, 30f)) < 1e-3f, $"ended at {bad.Transform.Position}");
        Assert.Equal(setting == Setting.BaseOffset ? 0.5f : 0f, bad.Transform.Position.Y, 4);
        Assert.Single(host.Log.Warnings);
    }

    [Fact]
    public void Searches_beyond_the_frame_budget_wait_their_turn_and_every_agent_still_arrives()
    {
        var agents = new List<NavAgent>();
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            for (var i = 0; i < 6; i++)
            {
                agents.Add(NavFixture.Agent(s, $"a{i}", new Vector3(-4.5f + (i * 0.7f), 0f, 55f), new Vector3(-4.5f + (i * 0.7f), 0f, 66f)));
            }
        });
        host.Navigation().MaxSearchesPerFrame = 1;
        var most = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            host.Advance();
            most = Math.Max(most, host.Navigation().SearchesLastUpdate);
        }
        Assert.Equal(1, most);
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z > 65.5f, $"{a.Name} at {a.Transform.Position}"));
    }

    [Fact]
    public void A_search_out_of_nodes_leads_part_way_and_says_so()
    {
        var (host, surface, agent) = OnCourse(new Vector3(-2.5f, 0f, 55f), new Vector3(-2.5f, 0f, 66f));
        host.Navigation().MaxSearchNodes = 20;
        host.AdvanceSeconds(3);
        Assert.True(agent.IsPathPartial);
        Assert.Equal(1, host.Navigation().Pathfinder.Searches);
        Assert.True(surface.IsWalkable(agent.Transform.Position));
        // It went to the searched cell nearest the goal, in front of the wall, and waits there.
        Assert.True(agent.Transform.Position.Z is > 57f and < 59.25f, $"at {agent.Transform.Position}");
        Assert.True(agent.Velocity.Length() < 0.01f);

        // A goal in another cell is searched afresh, with the full budget now.
        host.Navigation().MaxSearchNodes = 8192;
        agent.SetDestination(new Vector3(-2.5f, 0f, 67f));
        host.AdvanceSeconds(6);
        Assert.False(agent.IsPathPartial);
        Assert.True(NavFixture.Planar(agent.Transform.Position, new Vector3(-2.5f, 0f, 67f)) < 0.01f);
    }

    [Fact]
    public void After_a_scene_reload_the_new_agents_walk_on_the_new_surface()
    {
        var agents = new List<NavAgent>();
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            agents.Add(NavFixture.Agent(s, "walker", new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 14f)));
        });
        host.AdvanceSeconds(3);
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(2, agents.Count);
        Assert.True(agents[0].IsDestroyed);
        host.AdvanceSeconds(3);
        Assert.Equal(14f, agents[1].Transform.Position.Z, 2);
        Assert.Equal([agents[1]], host.Navigation().Agents);
    }

    [Fact]
    public void A_rebuild_reroutes_agents_over_the_new_ground()
    {
        var (host, surface, agent) = OnCourse(new Vector3(-2.5f, 0f, 55f), new Vector3(-2.5f, 0f, 66f), speed: 2f);
        host.Advance(30);
        Assert.Equal(1, host.Navigation().Pathfinder.Searches);
        host.Scene.FindObject("Wall A")!.SetActive(false);
        surface.BuildNavMesh();
        host.AdvanceSeconds(8);
        var p = agent.Transform.Position;
        Assert.True(NavFixture.Planar(p, new Vector3(-2.5f, 0f, 66f)) < 0.01f, $"ended at {p}");
        Assert.Equal(1, host.Navigation().Pathfinder.Searches);
    }

    [Fact]
    public void Re_aiming_a_crowd_on_a_clear_line_allocates_nothing()
    {
        var agents = new List<NavAgent>();
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s);
            for (var i = 0; i < 50; i++)
            {
                agents.Add(NavFixture.Agent(s, $"a{i}", new Vector3(-4f + (i % 10 * 0.8f), 0f, 10f + (i / 10 * 0.8f))));
            }
        });
        var navigation = host.Navigation();
        void Round(int r)
        {
            for (var i = 0; i < agents.Count; i++)
            {
                agents[i].SetDestination(new Vector3(-4f + (i % 10 * 0.8f), 0f, 20f + (r * 0.05f) + (i / 10 * 0.8f)));
            }
            navigation.Step(1f / 60f);
        }
        for (var r = 0; r < 20; r++)
        {
            Round(r);
        }
        var round = 20;
        var (allocated, _) = Allocations.Steady(() =>
        {
            for (var end = round + 200; round < end; round++)
            {
                Round(round);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(0, navigation.Pathfinder.Searches);
        Assert.True(agents[0].Transform.Position.Z > 12f);
    }

    [Fact]
    public void Walking_to_and_fro_round_a_wall_allocates_nothing_once_the_buffers_have_grown()
    {
        var agents = new List<NavAgent>();
        var host = new HeadlessHost(s =>
        {
            NavFixture.Course(s).BuildNavMesh();
            for (var i = 0; i < 20; i++)
            {
                agents.Add(NavFixture.Agent(s, $"a{i}", new Vector3(-4.5f + (i % 10 * 0.45f), 0f, 52f + (i / 10 * 0.6f))));
            }
        });
        var navigation = host.Navigation();
        // Behind wall A and back, four seconds each way: every trip behind it needs fresh searches.
        void Trip(float z)
        {
            for (var r = 0; r < 80; r++)
            {
                for (var i = 0; i < agents.Count; i++)
                {
                    agents[i].SetDestination(new Vector3(-4.5f + (i % 10 * 0.45f), 0f, z + (i / 10 * 0.6f) + (r * 0.01f)));
                }
                navigation.Step(0.05f);
            }
        }
        // Two round trips first: the buffers grow to the crowd, and every code path has run once.
        Trip(64f);
        Trip(52f);
        Trip(64f);
        Trip(52f);
        var searches = navigation.Pathfinder.Searches;
        var allReachedFarEnd = true;
        var (allocated, _) = Allocations.Steady(() =>
        {
            Trip(64f);
            foreach (var a in agents)
            {
                allReachedFarEnd &= a.Transform.Position.Z > 60.75f;
            }
            Trip(52f);
        });
        Assert.Equal(0, allocated);
        Assert.True(allReachedFarEnd);
        Assert.True(navigation.Pathfinder.Searches >= searches + agents.Count);
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z < 59.25f, $"{a.Name} at {a.Transform.Position}"));
    }
}
