using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

/// <summary>
/// Many contacts starting and ending in the same steps: every step's deliveries must match a
/// model worked out here from the poses alone (which pairs touch, which of them did not touch the
/// step before), in the order of the pairs' registration, the lower side first.
/// </summary>
public class TriggerChurnTests
{
    /// <summary>Swings its object along an axis, placed anew from the step count so that nothing drifts.</summary>
    private sealed class Swing : Behaviour
    {
        public Vector3 Start { get; init; }
        public Vector3 Axis { get; init; }
        public float Rate { get; init; }
        private int _steps;

        protected override void OnPhysicsStep() => Transform.Position = Start + (Axis * MathF.Sin(++_steps * Rate));
    }

    /// <summary>
    /// Changes what is not a pose, on balls that do not move: a layer, whether it is a trigger, and
    /// whether two layers meet. A pass that kept the pairs of colliders it saw unchanged must see these.
    /// </summary>
    private sealed class Changer : Behaviour
    {
        public List<Collider> Still { get; init; } = [];
        private int _steps;

        protected override void OnPhysicsStep()
        {
            _steps++;
            if (Still.Count == 0)
            {
                return;
            }
            if (_steps % 7 == 0)
            {
                var go = Still[_steps / 7 % Still.Count].GameObject;
                go.Layer = go.Layer == 0 ? 5 : 0;
            }
            if (_steps % 11 == 0)
            {
                var c = Still[(_steps / 11 * 3) % Still.Count];
                c.IsTrigger = !c.IsTrigger;
            }
            if (_steps % 13 == 0)
            {
                var physics = Scene.GetService<PhysicsWorld>();
                physics.IgnoreLayerCollision(0, 5, !physics.GetIgnoreLayerCollision(0, 5));
            }
        }
    }

    /// <summary>Writes every hook of its object to one log shared by all objects, so the order across objects shows.</summary>
    private sealed class SharedLog : Behaviour
    {
        public List<(int Step, string Line)> Lines { get; init; } = [];

        protected override void OnTriggerEntered(Collider other) => Lines.Add((Step, $"{Name} entered {other.Name}"));

        protected override void OnTriggerStaying(Collider other) => Lines.Add((Step, $"{Name} stays {other.Name}"));

        private int Step => Scene.GetService<PhysicsWorld>().StepCount;
    }

    /// <summary>
    /// 40 balls are few enough for every collider to be tested against every box; 400 make the
    /// solid ones look among the triggers gathered apart; 800 make the pass lay the boxes out in a
    /// grid too, with the wide sweepers beside it (once: the model is slow at that count). With
    /// still balls, a quarter of them stay where they are, and their layers and trigger flags
    /// change under them.
    /// </summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(400, false)]
    [InlineData(40, true)]
    [InlineData(400, true)]
    [InlineData(800, true)]
    public void Deliveries_under_heavy_churn_match_a_model_of_the_poses(int balls, bool stillOnes)
    {
        var still = new List<Collider>();
        var log = new List<(int Step, string Line)>();
        var colliders = new List<Collider>();
        // The same crowding at any count: the balls spread wider along x.
        var spread = balls / 40f;
        var host = new HeadlessHost(s =>
        {
            var random = new Random(7);
            // Static zones, one of them solid (it pairs only with balls that are triggers).
            for (var i = 0; i < 4; i++)
            {
                var zone = Box(s, $"zone{i}", new Vector3((i * 3f) - 4.5f, 0f, 0f), new Vector3(2f, 1f, 3f), trigger: i != 2);
                colliders.Add(zone.GetComponent<Collider>()!);
            }
            for (var i = 0; i < balls; i++)
            {
                var start = new Vector3(((random.NextSingle() * 12f) - 6f) * spread, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 4f) - 2f);
                var ball = Sphere(s, $"ball{i}", start, radius: 0.3f + (0.3f * random.NextSingle()), trigger: i % 3 == 0, kinematic: true);
                var axis = new Vector3((random.NextSingle() * 6f) - 3f, random.NextSingle() - 0.5f, (random.NextSingle() * 2f) - 1f);
                var rate = 0.05f + (0.3f * random.NextSingle());
                if (stillOnes && i % 4 == 1)
                {
                    still.Add(ball.GetComponent<Collider>()!);
                }
                else
                {
                    ball.AddComponent(new Swing { Start = start, Axis = axis, Rate = rate });
                }
                colliders.Add(ball.GetComponent<Collider>()!);
            }
            // A larger trigger that sweeps across everything.
            var sweeper = Sphere(s, "sweeper", new Vector3(-6f, 0f, 0f), radius: 1.5f, trigger: true, kinematic: true);
            sweeper.AddComponent(new Swing { Start = Vector3.Zero, Axis = new Vector3(7f, 0f, 1f), Rate = 0.07f });
            colliders.Add(sweeper.GetComponent<Collider>()!);
            // And one wider than many cells of a grid.
            var wide = Sphere(s, "wide sweeper", new Vector3(0f, 0f, 0f), radius: 4f, trigger: true, kinematic: true);
            wide.AddComponent(new Swing { Start = Vector3.Zero, Axis = new Vector3(6f * spread, 0f, 2f), Rate = 0.05f });
            colliders.Add(wide.GetComponent<Collider>()!);
            foreach (var c in colliders)
            {
                c.GameObject.AddComponent(new SharedLog { Lines = log });
            }
            s.CreateObject("changer").AddComponent(new Changer { Still = still });
        }, frameDelta: Clock.FixedStep);

        var touching = new HashSet<(Collider, Collider)>();
        var changes = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            host.Advance(1);
            var step = host.Physics().StepCount;
            var now = TouchingPairs(colliders, host.Physics());
            var expected = new List<string>();
            foreach (var (a, b) in now)
            {
                var kind = touching.Contains((a, b)) ? "stays" : "entered";
                expected.Add($"{a.Name} {kind} {b.Name}");
                expected.Add($"{b.Name} {kind} {a.Name}");
            }
            changes += now.Count(p => !touching.Contains(p)) + touching.Count(p => !now.Contains(p));
            Assert.Equal(expected, log.Where(l => l.Step == step).Select(l => l.Line).ToList());
            touching = [.. now];
        }
        // The scene really churns: hundreds of contacts start and end over the run.
        Assert.True(changes > 300, $"only {changes} contacts started or ended");
    }

    /// <summary>
    /// The trigger pass compares boxes eight at a time in growing blocks; every count of colliders,
    /// at and around the block edges, must be found in full, static ones and moving ones alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(58)]
    [InlineData(120)]
    [InlineData(121)]
    [InlineData(122)]
    public void Every_collider_in_reach_is_found_whatever_their_number(int count)
    {
        var log = new List<(int Step, string Line)>();
        var host = new HeadlessHost(s =>
        {
            for (var i = 0; i < count; i++)
            {
                // A ring of static posts and one of kinematic balls, all inside the trigger below.
                var angle = i * MathF.Tau / count;
                var (sin, cos) = MathF.SinCos(angle);
                Box(s, $"post{i}", new Vector3(cos * 3f, 0f, sin * 3f), new Vector3(0.2f, 1f, 0.2f));
                Sphere(s, $"ball{i}", new Vector3(cos * 2f, 0f, sin * 2f), radius: 0.1f, kinematic: true);
            }
            var trigger = Sphere(s, "trigger", Vector3.Zero, radius: 3.5f, trigger: true, kinematic: true);
            trigger.AddComponent(new SharedLog { Lines = log });
        }, frameDelta: Clock.FixedStep);
        host.Advance(2);

        Assert.Equal(2 * count, log.Count(l => l.Step == 1 && l.Line.StartsWith("trigger entered", StringComparison.Ordinal)));
        Assert.Equal(2 * count, log.Count(l => l.Step == 2 && l.Line.StartsWith("trigger stays", StringComparison.Ordinal)));
    }

    /// <summary>The pairs that touch at the current poses, ordered by the colliders' registration, lower first.</summary>
    private static List<(Collider, Collider)> TouchingPairs(List<Collider> colliders, PhysicsWorld physics)
    {
        var pairs = new List<(Collider, Collider)>();
        for (var i = 0; i < colliders.Count; i++)
        {
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                if ((a.IsTrigger || b.IsTrigger) && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null)
                    && !physics.GetIgnoreLayerCollision(a.Layer, b.Layer) && Touch(a, b))
                {
                    pairs.Add(a.Id < b.Id ? (a, b) : (b, a));
                }
            }
        }
        return [.. pairs.OrderBy(p => p.Item1.Id).ThenBy(p => p.Item2.Id)];
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (a is BoxCollider box)
        {
            return b is SphereCollider s && SphereTouchesBox(s, box);
        }
        if (b is BoxCollider box2)
        {
            return SphereTouchesBox((SphereCollider)a, box2);
        }
        var (sa, sb) = ((SphereCollider)a, (SphereCollider)b);
        var r = sa.Radius + sb.Radius;
        return Vector3.DistanceSquared(sa.Transform.Position, sb.Transform.Position) <= r * r;
    }

    /// <summary>The boxes here are not turned, so the nearest point is a clamp in world axes.</summary>
    private static bool SphereTouchesBox(SphereCollider sphere, BoxCollider box)
    {
        var centre = box.Transform.Position;
        var half = box.Size / 2f;
        var p = sphere.Transform.Position;
        var nearest = centre + Vector3.Clamp(p - centre, -half, half);
        return Vector3.DistanceSquared(nearest, p) <= sphere.Radius * sphere.Radius;
    }
}
