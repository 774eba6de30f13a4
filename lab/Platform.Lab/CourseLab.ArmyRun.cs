using System.Numerics;

namespace OrbLegion.Platform.Lab;

// The services together as the army uses them: the same balls walk as agents, are held on sphere
// slots as kinematic bodies, and fall off the edge as dynamic ones.
public static partial class CourseLab
{
    /// <summary>
    /// A leader with <paramref name="count"/> agents on the course, each agent a ball on the ball
    /// layer with a kinematic body, and an <see cref="ArmyRun"/> that spreads or collapses them.
    /// The run starts spread.
    /// </summary>
    public static ArmyRun BuildArmyRun(Scene scene, int count)
    {
        var leader = BuildAgentCrowd(scene, count);
        foreach (var agent in leader.Agents)
        {
            agent.GameObject.Tag = BallTag;
            agent.GameObject.Layer = BallLayer;
            agent.GameObject.AddComponent<SphereCollider>().Radius = AgentRadius;
            agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        // Made after the leader, so it steps after the leader has moved.
        return scene.CreateObject("Army").AddComponent(new ArmyRun { Leader = leader, Radius = SphereRadius(count) });
    }

    /// <summary>Spread: the agents walk to ring points. Collapsed: agents off, balls pulled onto the leader's sphere slots.</summary>
    public sealed class ArmyRun : Behaviour
    {
        public RingLeader Leader { get; init; } = null!;

        public float Radius { get; init; } = 1f;

        public bool Collapsed { get; set; }

        /// <summary>Metres a second a collapsing ball moves towards its slot.</summary>
        public float PullSpeed { get; set; } = 60f;

        public int Steps { get; private set; }

        /// <summary>The centre of the collapsed sphere now.</summary>
        public Vector3 Center => Leader.Transform.Position + new Vector3(0f, Radius, 0f);

        public Vector3 Slot(int index) => Center + (SpherePoint(index, Leader.Agents.Count) * Radius);

        public Rigidbody Body(int index) => Leader.Agents[index].GetComponent<Rigidbody>()!;

        /// <summary>
        /// The first <paramref name="count"/> balls still held leave the army: each is put just past
        /// the nearer side edge and turns dynamic, so it falls. Returns the balls that left.
        /// </summary>
        public List<Rigidbody> PushOverEdge(int count)
        {
            var left = new List<Rigidbody>();
            for (var i = 0; i < Leader.Agents.Count && left.Count < count; i++)
            {
                var body = Body(i);
                if (!body.IsKinematic)
                {
                    continue;
                }
                var p = body.Transform.Position;
                body.Transform.Position = new Vector3(MathF.Sign(p.X + 0.01f) * ((Width / 2f) + 1f), p.Y, p.Z);
                body.IsKinematic = false;
                Leader.Agents[i].Enabled = false;
                left.Add(body);
            }
            return left;
        }

        /// <summary>
        /// The <paramref name="count"/> held balls farthest out to the sides leave the army where
        /// they are, as dynamic bodies moving at <paramref name="velocity"/> with its X turned
        /// outwards on each side. Returns the balls that left.
        /// </summary>
        public List<Rigidbody> Release(int count, Vector3 velocity)
        {
            var center = Center;
            var picked = Enumerable.Range(0, Leader.Agents.Count)
                .Where(i => Body(i).IsKinematic && Leader.Agents[i].GameObject.ActiveSelf)
                .OrderByDescending(i => MathF.Abs(Body(i).Transform.Position.X - center.X))
                .ThenBy(i => i)
                .Take(count)
                .Select(Body)
                .ToList();
            foreach (var body in picked)
            {
                var side = MathF.Sign(body.Transform.Position.X - center.X + 0.001f);
                body.GameObject.GetComponent<NavAgent>()!.Enabled = false;
                body.IsKinematic = false;
                body.Velocity = velocity with { X = side * MathF.Abs(velocity.X) };
            }
            return picked;
        }

        protected override void OnPhysicsStep()
        {
            Steps++;
            var step = PullSpeed * Time.DeltaTime;
            for (var i = 0; i < Leader.Agents.Count; i++)
            {
                var agent = Leader.Agents[i];
                if (!agent.GameObject.ActiveSelf || !Body(i).IsKinematic)
                {
                    continue;
                }
                agent.Enabled = !Collapsed;
                if (Collapsed)
                {
                    var t = agent.Transform;
                    var d = Slot(i) - t.Position;
                    t.Position = d.Length() <= step ? Slot(i) : t.Position + (Vector3.Normalize(d) * step);
                }
            }
        }
    }
}
