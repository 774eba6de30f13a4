using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

/// <summary>Balls that start inside one another: made in one spot, or let go from slots packed tighter than they fit.</summary>
public class OverlapTests
{
    private const float Radius = 0.35f;

    /// <summary>Slots on shells around <paramref name="centre"/>, a fifth of a diameter closer than the balls fit, spread by the golden angle.</summary>
    private static List<Vector3> PackedSphere(int count, Vector3 centre)
    {
        const float spacing = 2f * Radius * 0.8f;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        var slots = new List<Vector3> { centre };
        for (var shell = 1; slots.Count < count; shell++)
        {
            var radius = shell * spacing;
            var onShell = Math.Min(count - slots.Count, (int)MathF.Round(4f * MathF.PI * radius * radius / (spacing * spacing)));
            for (var k = 0; k < onShell; k++)
            {
                var y = 1f - (2f * (k + 0.5f) / onShell);
                var ring = MathF.Sqrt(1f - (y * y));
                slots.Add(centre + (new Vector3(MathF.Cos(golden * k) * ring, y, MathF.Sin(golden * k) * ring) * radius));
            }
        }
        return slots;
    }

    private sealed class Crowd
    {
        public required HeadlessHost Host { get; init; }
        public required List<Rigidbody> Balls { get; init; }
        private Vector3[] _last = [];

        public PhysicsWorld World => Host.Physics();

        /// <summary>
        /// How fast the fastest ball moved over the step, eased apart or pushed by Jitter2 alike; with
        /// gravity, across and upwards only, as a fall is no push.
        /// </summary>
        public float Step()
        {
            if (_last.Length == 0)
            {
                _last = Balls.Select(b => b.Transform.Position).ToArray();
            }
            Host.Advance();
            var fastest = 0f;
            for (var i = 0; i < Balls.Count; i++)
            {
                var p = Balls[i].Transform.Position;
                var moved = p - _last[i];
                if (Balls[i].UseGravity)
                {
                    fastest = MathF.Max(fastest, MathF.Max(new Vector2(moved.X, moved.Z).Length(), moved.Y) / Clock.FixedStep);
                }
                else
                {
                    fastest = MathF.Max(fastest, moved.Length() / Clock.FixedStep);
                }
                _last[i] = p;
            }
            return fastest;
        }

        public float DeepestOverlap()
        {
            var deepest = 0f;
            for (var i = 0; i < Balls.Count; i++)
            {
                for (var j = i + 1; j < Balls.Count; j++)
                {
                    deepest = MathF.Max(deepest, (2f * Radius) - Vector3.Distance(Balls[i].Transform.Position, Balls[j].Transform.Position));
                }
            }
            return deepest;
        }
    }

    private static Crowd Build(IReadOnlyList<Vector3> at, bool floor, bool kinematicFirst = false)
    {
        var balls = new List<Rigidbody>();
        var host = new HeadlessHost(s =>
        {
            if (floor)
            {
                Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
            }
            for (var i = 0; i < at.Count; i++)
            {
                var rb = Sphere(s, $"ball {i}", at[i], Radius, kinematic: kinematicFirst).GetComponent<Rigidbody>()!;
                rb.UseGravity = floor;
                // Some rolling resistance, so that a heap comes to rest.
                rb.Drag = floor ? 0.5f : 0f;
                balls.Add(rb);
            }
        }, frameDelta: Clock.FixedStep);
        return new Crowd { Host = host, Balls = balls };
    }

    [Theory]
    [InlineData(10)]
    [InlineData(120)]
    public void Balls_made_in_one_spot_on_the_floor_part_gently_and_come_to_rest_apart_on_it(int count)
    {
        // Made touching the floor: deep in one another, none in the floor.
        var crowd = Build(Enumerable.Repeat(new Vector3(0f, Radius, 0f), count).ToList(), floor: true);
        var fastest = 0f;
        for (var step = 0; step < 400; step++)
        {
            fastest = MathF.Max(fastest, crowd.Step());
        }

        // Eased apart at 2 m/s at most; in a heap, balls that roll off the top go a little faster.
        Assert.InRange(fastest, 0f, 3f);
        Assert.InRange(crowd.DeepestOverlap(), 0f, 0.05f * 2f * Radius);
        foreach (var ball in crowd.Balls)
        {
            Assert.True(ball.Transform.Position.Y > Radius - 0.02f, $"{ball.Name} at {ball.Transform.Position} is in the floor");
            Assert.True(ball.Velocity.Length() < 0.1f, $"{ball.Name} still moves at {ball.Velocity}");
        }
        Assert.Equal(0, crowd.World.HeldCount);
        Assert.Empty(crowd.Host.Log.Warnings);
    }

    [Fact]
    public void A_crowd_made_in_one_spot_never_hands_Jitter2_a_contact_for_every_pair()
    {
        const int count = 400;
        var crowd = Build(Enumerable.Repeat(new Vector3(0f, 10f, 0f), count).ToList(), floor: false);
        var contacts = 0;
        for (var step = 0; step < 250; step++)
        {
            crowd.Step();
            contacts = Math.Max(contacts, crowd.World.JitterWorld.RawData.ActiveContacts.Length);
        }

        // A loose heap touches a dozen neighbours at most; one spot would be 79,800 pairs.
        Assert.InRange(contacts, 0, 12 * count);
        Assert.Equal(0, crowd.World.HeldCount);
        Assert.InRange(crowd.DeepestOverlap(), 0f, DeepPair);
    }

    /// <summary>What Jitter2 is left to part when a crowd joins it: no pair deeper than this.</summary>
    private const float DeepPair = OverlapResolver.DeepShare * 2f * Radius;

    [Fact]
    public void A_packed_sphere_let_go_from_its_slots_parts_at_a_walking_pace()
    {
        var crowd = Build(PackedSphere(400, new Vector3(0f, 10f, 0f)), floor: false, kinematicFirst: true);
        crowd.Step();
        Assert.True(crowd.DeepestOverlap() > 0.1f, "the slots overlap");
        foreach (var ball in crowd.Balls)
        {
            ball.IsKinematic = false;
        }
        var fastest = 0f;
        for (var step = 0; step < 150; step++)
        {
            fastest = MathF.Max(fastest, crowd.Step());
        }

        Assert.InRange(fastest, 0f, 2.5f);
        Assert.InRange(crowd.DeepestOverlap(), 0f, 0.05f * 2f * Radius);
        Assert.Equal(0, crowd.World.HeldCount);
    }

    [Fact]
    public void A_ball_eased_out_of_a_crowd_keeps_the_velocity_it_was_given()
    {
        var crowd = Build(Enumerable.Repeat(new Vector3(0f, 10f, 0f), 20).ToList(), floor: false);
        foreach (var ball in crowd.Balls)
        {
            ball.Velocity = new Vector3(0f, 0f, 3f);
        }
        crowd.Step();
        Assert.True(crowd.World.HeldCount > 0, "the crowd is eased apart first");
        Assert.Equal(new Vector3(0f, 0f, 3f), crowd.Balls[0].Velocity);
        for (var step = 0; step < 150 && crowd.World.HeldCount > 0; step++)
        {
            crowd.Step();
        }
        Assert.Equal(0, crowd.World.HeldCount);
        crowd.Host.AdvanceSeconds(1);
        var mean = crowd.Balls.Aggregate(Vector3.Zero, (sum, b) => sum + b.Velocity) / crowd.Balls.Count;
        Assert.Equal(3f, mean.Z, 0.1f);
    }

    [Fact]
    public void Balls_that_grow_while_they_are_eased_apart_are_held_once_each_and_come_down()
    {
        // A ball that grows is built anew each step: a held one came back as a newcomer besides
        // staying on the held list, looked at its own copy as another ball deep inside it, and the
        // list grew by the crowd every step; the crowd hung in the air for ever.
        var crowd = Build(Enumerable.Repeat(new Vector3(0f, 2f, 0f), 30).ToList(), floor: true);
        crowd.Step();
        Assert.True(crowd.World.HeldCount > 0, "the crowd is eased apart first");
        for (var step = 0; step < 50; step++)
        {
            var scale = 1f + (step / 50f);
            foreach (var ball in crowd.Balls)
            {
                ball.Transform.LocalScale = new Vector3(scale);
            }
            crowd.Step();
            Assert.InRange(crowd.World.HeldCount, 0, crowd.Balls.Count);
        }
        for (var step = 0; step < 400 && crowd.World.HeldCount > 0; step++)
        {
            crowd.Step();
        }

        Assert.Equal(0, crowd.World.HeldCount);
        crowd.Host.AdvanceSeconds(4);
        foreach (var ball in crowd.Balls)
        {
            Assert.True(ball.Transform.Position.Y < 8f * Radius, $"{ball.Name} hangs at {ball.Transform.Position}");
        }
    }

    public enum Pair
    {
        Spheres,
        SphereBesideBox,
        SphereCentreInBox,
        Boxes,
        TurnedBoxes,
    }

    /// <summary>How deep two shapes overlap, and the way from the first to the second, against figures worked out by hand.</summary>
    [Theory]
    [InlineData(Pair.Spheres, 0.4f, 0f, 0f, 0.6f, 1f, 0f, 0f)]
    [InlineData(Pair.Spheres, 2f, 0f, 0f, -1f, 1f, 0f, 0f)]
    [InlineData(Pair.SphereBesideBox, 0f, 0.8f, 0f, 0.2f, 0f, 1f, 0f)]
    [InlineData(Pair.SphereBesideBox, 0.8f, 0.8f, 0f, 0.0757f, 0.7071f, 0.7071f, 0f)]
    [InlineData(Pair.SphereCentreInBox, 0f, 0.4f, 0f, 0.6f, 0f, 1f, 0f)]
    [InlineData(Pair.Boxes, 0.2f, 0.9f, 0f, 0.1f, 0f, 1f, 0f)]
    [InlineData(Pair.Boxes, 0f, 2.5f, 0f, -1.5f, 0f, 1f, 0f)]
    [InlineData(Pair.TurnedBoxes, 1.5f, 0f, 0f, 0.2071f, 1f, 0f, 0f)]
    public void Penetration_measures_depth_and_the_way_apart(Pair pair, float x, float y, float z, float depth, float nx, float ny, float nz)
    {
        // The first shape sits at the origin: a sphere of radius 0.5, or a unit box (half extents 0.5, or 1 along x for turned boxes).
        var at = new Vector3(x, y, z);
        ColliderGeometry a, b;
        switch (pair)
        {
            case Pair.Spheres:
                ColliderGeometry.Sphere(Vector3.Zero, 0.5f, out a);
                ColliderGeometry.Sphere(at, 0.5f, out b);
                break;
            case Pair.SphereBesideBox:
            case Pair.SphereCentreInBox:
                ColliderGeometry.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f), out a);
                ColliderGeometry.Sphere(at, 0.5f, out b);
                break;
            case Pair.Boxes:
                ColliderGeometry.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f), out a);
                ColliderGeometry.Box(at, Quaternion.Identity, new Vector3(0.5f), out b);
                break;
            default:
                ColliderGeometry.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.5f, 0.5f), out a);
                ColliderGeometry.Box(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(0.5f), out b);
                break;
        }
        Assert.Equal(depth, a.Penetration(b, out var normal), 3);
        if (depth > 0f)
        {
            Assert.Equal(new Vector3(nx, ny, nz), normal, new ToleranceComparer(1e-3f));
            // Seen from the other side: the same depth, the other way.
            Assert.Equal(depth, b.Penetration(a, out var back), 3);
            Assert.Equal(-normal, back, new ToleranceComparer(1e-3f));
        }
    }

    [Fact]
    public void Crates_made_in_one_spot_part_and_settle_on_the_floor()
    {
        var crates = new List<GameObject>();
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            for (var i = 0; i < 30; i++)
            {
                var crate = Box(s, $"crate {i}", new Vector3(0f, 0.5f, 0f), Vector3.One, kinematic: false);
                crate.GetComponent<Rigidbody>()!.Drag = 0.5f;
                crates.Add(crate);
            }
        }, frameDelta: Clock.FixedStep);
        host.AdvanceSeconds(8);

        Assert.Equal(0, host.Physics().HeldCount);
        for (var i = 0; i < crates.Count; i++)
        {
            var c = crates[i].GetComponent<BoxCollider>()!;
            Assert.True(crates[i].Transform.Position.Y > 0.45f, $"{crates[i].Name} at {crates[i].Transform.Position} is in the floor");
            for (var j = i + 1; j < crates.Count; j++)
            {
                var depth = c.Geometry.Penetration(crates[j].GetComponent<BoxCollider>()!.Geometry, out _);
                Assert.True(depth < 0.05f, $"{crates[i].Name} and {crates[j].Name} overlap by {depth}");
            }
        }
    }

    [Fact]
    public void Easing_a_crowd_apart_repeats_bit_for_bit()
    {
        static string Run()
        {
            var crowd = Build(Enumerable.Repeat(new Vector3(0f, Radius, 0f), 60).ToList(), floor: true);
            for (var step = 0; step < 120; step++)
            {
                crowd.Step();
            }
            return string.Join(";", crowd.Balls.Select(b => $"{BitConverter.SingleToUInt32Bits(b.Transform.Position.X)},{BitConverter.SingleToUInt32Bits(b.Transform.Position.Y)},{BitConverter.SingleToUInt32Bits(b.Transform.Position.Z)}"));
        }

        Assert.Equal(Run(), Run());
    }
}
