using System.Numerics;

namespace OrbLegion.Platform.Lab;

// Physics scenarios on the course: an army of kinematic balls held on sphere slots around a
// moving leader, balls falling off the edge of the gap as dynamic bodies, and a walled pool
// that dynamic balls are dropped into.
public static partial class CourseLab
{
    public const int BallLayer = 3;
    public const float BallRadius = 0.5f;
    public const string BallTag = "Ball";

    /// <summary>The pool's floor top is at y = 0; its inner floor is <see cref="PoolInner"/> square, walls <see cref="PoolWallHeight"/> high.</summary>
    public const float PoolInner = 11f;
    public const float PoolWallHeight = 4f;
    public const float PoolWallThickness = 0.5f;
    public const float PoolBallDrag = 1f;

    /// <summary>The golden angle in radians, as a 32-bit float.</summary>
    private const float GoldenAngle = 2.3999631f;

    /// <summary>A dynamic ball: tag, layer, rigid body and sphere collider as the game's balls carry them.</summary>
    public static Rigidbody AddBall(Scene scene, Transform? parent, string name, Vector3 position)
    {
        var go = scene.CreateObject(name, parent);
        go.Tag = BallTag;
        go.Layer = BallLayer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = BallRadius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The course, a leader that moves along +Z with a kinematic trigger sphere, and
    /// <paramref name="count"/> balls that start as dynamic bodies on the ground behind it and,
    /// from the first physics step, are switched to kinematic and pulled onto the leader's sphere slots.
    /// </summary>
    public static ArmyOfBalls BuildArmy(Scene scene, int count = 300, float speed = 10f)
    {
        BuildCourse(scene);
        var radius = SphereRadius(count);
        var leader = scene.CreateObject("Leader");
        leader.Tag = "Player";
        leader.Transform.Position = new Vector3(0f, radius, 10f);
        var body = leader.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = leader.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        var army = leader.AddComponent(new ArmyOfBalls { Speed = speed, Radius = radius });
        var perRow = (int)(Width / (2f * BallRadius)) - 1;
        for (var i = 0; i < count; i++)
        {
            var x = ((i % perRow) - ((perRow - 1) / 2f)) * 2.05f * BallRadius;
            var z = 8f - ((i / perRow) * 2.05f * BallRadius);
            army.Balls.Add(AddBall(scene, leader.Transform, $"Ball {i}", new Vector3(x, BallRadius, z)));
        }
        return army;
    }

    /// <summary>
    /// <paramref name="count"/> balls walking (kinematic) in a file along each side edge of the
    /// course; on the first physics step each one turns dynamic with a push outwards and falls off.
    /// </summary>
    public static List<Rigidbody> BuildEdgeFall(Scene scene, int count = 50)
    {
        BuildCourse(scene);
        var holder = scene.CreateObject("Edge walkers");
        var balls = new List<Rigidbody>();
        var edge = (Width / 2f) - BallRadius - 0.1f;
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var ball = AddBall(scene, holder.Transform, $"Walker {i}", new Vector3(side * edge, BallRadius, 20f + ((i / 2) * 1.1f)));
            ball.IsKinematic = true;
            balls.Add(ball);
        }
        holder.AddComponent(new EdgeRelease { Balls = balls });
        return balls;
    }

    /// <summary>
    /// A walled pool (floor 0.5 thick, its top at <paramref name="origin"/>, by default y = 0) and
    /// <paramref name="count"/> dynamic balls dropped into it from a loose grid.
    /// </summary>
    public static List<Rigidbody> BuildPool(Scene scene, int count = 200, Vector3 origin = default)
    {
        var pool = scene.CreateObject("Pool");
        var half = PoolInner / 2f;
        var outer = PoolInner + (2f * PoolWallThickness);
        AddBox(scene, pool.Transform, "Pool floor", origin + new Vector3(0f, -GroundThickness / 2f, 0f), new Vector3(outer, GroundThickness, outer), GroundLayer);
        var wallY = PoolWallHeight / 2f;
        var wallOffset = half + (PoolWallThickness / 2f);
        AddBox(scene, pool.Transform, "Pool wall -X", origin + new Vector3(-wallOffset, wallY, 0f), new Vector3(PoolWallThickness, PoolWallHeight, outer), 0);
        AddBox(scene, pool.Transform, "Pool wall +X", origin + new Vector3(wallOffset, wallY, 0f), new Vector3(PoolWallThickness, PoolWallHeight, outer), 0);
        AddBox(scene, pool.Transform, "Pool wall -Z", origin + new Vector3(0f, wallY, -wallOffset), new Vector3(PoolInner, PoolWallHeight, PoolWallThickness), 0);
        AddBox(scene, pool.Transform, "Pool wall +Z", origin + new Vector3(0f, wallY, wallOffset), new Vector3(PoolInner, PoolWallHeight, PoolWallThickness), 0);
        var balls = new List<Rigidbody>();
        const int perSide = 10;
        var spacing = (PoolInner - (2f * BallRadius)) / (perSide - 1);
        for (var i = 0; i < count; i++)
        {
            var layer = i / (perSide * perSide);
            var k = i % (perSide * perSide);
            // A little scatter from the scene's seed, so the balls do not stack in perfect columns.
            var jitter = new Vector3(scene.Random.Range(-0.04f, 0.04f), 0f, scene.Random.Range(-0.04f, 0.04f));
            var p = new Vector3(-half + BallRadius + ((k % perSide) * spacing), 1f + (layer * 1.2f), -half + BallRadius + ((k / perSide) * spacing)) + jitter;
            var ball = AddBall(scene, pool.Transform, $"Pool ball {i}", origin + p);
            // Some rolling resistance, as balls in a pool of balls have: without it the top layer rolls about for a long time.
            ball.Drag = PoolBallDrag;
            balls.Add(ball);
        }
        return balls;
    }

    /// <summary>
    /// Fills the course with static posts along both edges (up to <paramref name="staticColliders"/>
    /// colliders counting the course's own four) and thin trigger zones across it.
    /// </summary>
    public static void AddCourseProps(Scene scene, int staticColliders = 60, int triggers = 20)
    {
        var props = scene.CreateObject("Course props");
        var posts = Math.Max(0, staticColliders - 4);
        for (var i = 0; i < posts; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var z = 5f + ((i / 2) * (Length - 10f) / Math.Max(1, (posts / 2) - 1));
            AddBox(scene, props.Transform, $"Post {i}", new Vector3(side * ((Width / 2f) + 0.5f), 0.5f, z), Vector3.One, 0);
        }
        for (var i = 0; i < triggers; i++)
        {
            var z = 20f + (i * (Length - 40f) / Math.Max(1, triggers - 1));
            var zone = AddBox(scene, props.Transform, $"Zone {i}", new Vector3(0f, 1f, z), new Vector3(Width, 2f, 1f), 0);
            zone.IsTrigger = true;
            zone.GameObject.Tag = "Fall";
        }
    }

    /// <summary>The army sphere's radius for a ball count, as the game sizes it.</summary>
    public static float SphereRadius(int count) => count switch
    {
        <= 1 => 0.5f,
        <= 10 => 0.5f + (0.02f * count),
        <= 50 => 0.5f + (0.025f * count),
        <= 90 => 0.5f + (0.0225f * count),
        _ => 0.5f + (0.02f * count),
    };

    /// <summary>Point <paramref name="index"/> of <paramref name="count"/> on the unit sphere, evenly spaced in height (a golden-angle spiral).</summary>
    public static Vector3 SpherePoint(int index, int count)
    {
        var step = 2f / count;
        var y = (index * step) - 1f + (step * 0.5f);
        var r = MathF.Sqrt(1f - (y * y));
        var phi = index * GoldenAngle;
        return new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
    }

    /// <summary>Moves its object along +Z and holds its balls on the sphere slots around it, as kinematic bodies.</summary>
    public sealed class ArmyOfBalls : Behaviour
    {
        public List<Rigidbody> Balls { get; } = [];
        public float Speed { get; set; } = 10f;
        public float Radius { get; set; } = 1f;

        /// <summary>Seconds since the balls started gathering.</summary>
        public float Gathering { get; private set; }

        protected override void OnPhysicsStep()
        {
            var dt = Time.DeltaTime;
            if (Gathering == 0f)
            {
                foreach (var ball in Balls)
                {
                    ball.IsKinematic = true;
                }
            }
            Gathering += dt;
            Transform.Position += new Vector3(0f, 0f, Speed * dt);
            var center = Transform.Position;
            // Fast at first, then held firmly on the slots as the leader moves.
            var rate = (Gathering < 0.5f ? Radius * 20f : 200f) * dt;
            for (var i = 0; i < Balls.Count; i++)
            {
                var t = Balls[i].Transform;
                var target = center + (SpherePoint(i, Balls.Count) * Radius);
                var p = t.Position;
                var d = target - p;
                var len = d.Length();
                t.Position = len <= rate ? target : p + (d * (rate / len));
            }
        }
    }

    /// <summary>Turns walking balls into dynamic bodies with a push over the nearer side edge, once.</summary>
    public sealed class EdgeRelease : Behaviour
    {
        public List<Rigidbody> Balls { get; init; } = [];
        public float Push { get; set; } = 3f;
        public bool Released { get; private set; }

        protected override void OnPhysicsStep()
        {
            if (Released)
            {
                return;
            }
            Released = true;
            foreach (var ball in Balls)
            {
                ball.Velocity = new Vector3(MathF.Sign(ball.Transform.Position.X) * Push, 0f, 0f);
                ball.IsKinematic = false;
            }
        }
    }
}
