using System.Numerics;

namespace OrbLegion.Platform.Lab;

public static partial class CourseLab
{
    public const float LeaderSpeed = 10f;
    public const float AgentRadius = 0.25f;

    /// <summary>
    /// The course with a surface baked over its ground and <paramref name="count"/> agents that walk to
    /// ring points around a leader running down the course at <see cref="LeaderSpeed"/>, re-aimed every
    /// physics step, as an army is.
    /// </summary>
    public static RingLeader BuildAgentCrowd(Scene scene, int count, float startZ = 5f, float spacing = 0.6f)
    {
        BuildCourse(scene);
        var surface = scene.CreateObject("Nav Surface").AddComponent(new NavSurface
        {
            WalkableLayers = 1 << GroundLayer,
            AgentRadius = AgentRadius,
        });
        return AddAgentCrowd(scene, surface, count, startZ, spacing);
    }

    /// <summary>Adds one more leader with its crowd to a course that has its surface already.</summary>
    public static RingLeader AddAgentCrowd(Scene scene, NavSurface surface, int count, float startZ, float spacing = 0.6f)
    {
        var leaderObject = scene.CreateObject("Leader");
        leaderObject.Transform.Position = new Vector3(0f, 0f, startZ);
        var leader = leaderObject.AddComponent(new RingLeader { Surface = surface, Offsets = RingOffsets(count, spacing) });
        for (var i = 0; i < count; i++)
        {
            var go = scene.CreateObject($"Agent {i}");
            go.Transform.Position = leaderObject.Transform.Position + leader.Offsets[i];
            leader.Agents.Add(go.AddComponent(new NavAgent
            {
                Speed = LeaderSpeed * 1.3f,
                Acceleration = 40f,
                AngularSpeed = 720f,
                Radius = AgentRadius,
                BaseOffset = AgentRadius,
            }));
        }
        return leader;
    }

    /// <summary>Ring points around the origin: ring k at k spacings out, as many points as fit round it.</summary>
    public static Vector3[] RingOffsets(int count, float spacing)
    {
        var offsets = new Vector3[count];
        var i = 0;
        for (var ring = 1; i < count; ring++)
        {
            var radius = ring * spacing;
            var onRing = Math.Min(count - i, (int)MathF.Floor(2f * MathF.PI * ring));
            for (var k = 0; k < onRing; k++, i++)
            {
                var angle = 2f * MathF.PI * k / onRing;
                offsets[i] = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            }
        }
        return offsets;
    }

    /// <summary>Bakes the surface at start, then every physics step runs down the course and re-aims its agents.</summary>
    public sealed class RingLeader : Behaviour
    {
        public NavSurface? Surface { get; set; }
        public Vector3[] Offsets { get; set; } = [];
        public List<NavAgent> Agents { get; } = [];
        public float Speed { get; set; } = LeaderSpeed;

        /// <summary>The leader stops here, short of the course's end.</summary>
        public float EndZ { get; set; } = Length - 5f;

        protected override void OnStarted()
        {
            // Several leaders on one surface need it baked once.
            if (Surface is { Grid: null } surface)
            {
                surface.BuildNavMesh();
            }
        }

        protected override void OnPhysicsStep()
        {
            var p = Transform.Position;
            p.Z = MathF.Min(EndZ, p.Z + (Speed * Time.DeltaTime));
            Transform.Position = p;
            for (var i = 0; i < Agents.Count; i++)
            {
                Agents[i].SetDestination(p + Offsets[i]);
            }
        }
    }
}
