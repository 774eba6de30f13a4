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

    /// <summary>Spread: agents walk to ring points. Collapsed: agents off, balls pulled onto the sphere's slots.</summary>
    private sealed class Army : Behaviour
    {
        public CourseLab.RingLeader Leader { get; set; } = null!;
        public bool Collapsed { get; set; }
        public float Radius { get; set; } = CourseLab.SphereRadius(Balls);

        protected override void OnPhysicsStep()
        {
            var center = Leader.Transform.Position + new Vector3(0f, Radius, 0f);
            for (var i = 0; i < Leader.Agents.Count; i++)
            {
                var agent = Leader.Agents[i];
                if (!agent.GameObject.ActiveSelf || !agent.GetComponent<Rigidbody>()!.IsKinematic)
                {
                    continue;
                }
                agent.Enabled = !Collapsed;
                if (Collapsed)
                {
                    var t = agent.Transform;
                    var target = center + (CourseLab.SpherePoint(i, Leader.Agents.Count) * Radius);
                    var d = target - t.Position;
                    var step = 60f * Time.DeltaTime;
                    t.Position = d.Length() <= step ? target : t.Position + (Vector3.Normalize(d) * step);
                }
            }
        }
    }

    private static (HeadlessHost Host, CourseLab.RingLeader Leader, Army Army) Build()
    {
        CourseLab.RingLeader leader = null!;
        Army army = null!;
        var host = new HeadlessHost(s =>
        {
            leader = CourseLab.BuildAgentCrowd(s, Balls);
            foreach (var agent in leader.Agents)
            {
                agent.GameObject.Layer = CourseLab.BallLayer;
                agent.GameObject.AddComponent<SphereCollider>().Radius = CourseLab.AgentRadius;
                agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            }
            army = s.CreateObject("Army").AddComponent(new Army { Leader = leader });
        });
        return (host, leader, army);
    }

    [Fact]
    public void Balls_walk_spread_collapse_onto_the_sphere_and_fall_off_the_edge_as_dynamic_bodies()
    {
        var (host, leader, army) = Build();

        // Spread: the crowd keeps up with the leader on the course surface.
        host.AdvanceSeconds(3);
        var near = leader.Agents.Count(a => Vector3.Distance(a.Transform.Position with { Y = 0f }, a.Destination with { Y = 0f }) < 2f);
        Assert.True(near > Balls * 0.8, $"{near} of {Balls} near their ring points");
        Assert.All(leader.Agents, a => Assert.InRange(a.Transform.Position.Y, 0f, 0.6f));

        // Collapsed: every ball sits on its slot and moves with the leader.
        army.Collapsed = true;
        host.AdvanceSeconds(1.5);
        var center = leader.Transform.Position + new Vector3(0f, army.Radius, 0f);
        for (var i = 0; i < Balls; i++)
        {
            var slot = center + (CourseLab.SpherePoint(i, Balls) * army.Radius);
            Assert.True(Vector3.Distance(slot, leader.Agents[i].Transform.Position) < 0.5f, $"ball {i} off its slot");
        }

        // Fifty balls turn dynamic over the side edge and fall; the others stay on the sphere.
        var falling = leader.Agents.Take(50).Select(a => a.GetComponent<Rigidbody>()!).ToList();
        foreach (var body in falling)
        {
            var p = body.Transform.Position;
            body.Transform.Position = new Vector3(MathF.Sign(p.X + 0.01f) * (CourseLab.Width / 2f + 1f), p.Y, p.Z);
            body.IsKinematic = false;
        }
        host.AdvanceSeconds(3);
        Assert.All(falling, b => Assert.True(b.Transform.Position.Y < -10f, $"{b.Name} at {b.Transform.Position}"));
        Assert.All(leader.Agents.Skip(50), a => Assert.InRange(a.Transform.Position.Y, 0f, 2f * army.Radius + 0.5f));
        Assert.Empty(host.Log.Warnings);
    }
}
