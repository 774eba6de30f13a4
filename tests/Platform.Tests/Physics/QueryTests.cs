using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Forty colliders of every kind scattered from the seed around the origin, on layers 6 and 7.</summary>
    private static void Scatter(Scene s)
    {
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(s.Random.Range(-3f, 3f), s.Random.Range(-1f, 1f), s.Random.Range(-3f, 3f));
            var go = (i % 4) switch
            {
                0 => Sphere(s, $"s{i}", p, 0.3f),
                1 => Box(s, $"b{i}", p, new Vector3(0.5f, 0.4f, 0.6f), trigger: true),
                2 => Sphere(s, $"k{i}", p, 0.3f, trigger: true, kinematic: true),
                _ => Box(s, $"d{i}", p, new Vector3(0.4f), kinematic: false),
            };
            go.Layer = i % 3 == 0 ? 7 : 6;
            if (go.GetComponent<Rigidbody>() is { IsKinematic: false } rb)
            {
                rb.UseGravity = false;
            }
        }
    }

    private static List<string> Probe(int seed)
    {
        var host = new HeadlessHost(Scatter, seed);
        host.Advance(3);
        return host.Physics().OverlapSphere(Vector3.Zero, 2f, PhysicsWorld.MaskOf(6)).Select(c => c.Name).ToList();
    }

    [Fact]
    public void Overlap_results_come_in_the_same_order_in_every_run_triggers_included()
    {
        var first = Probe(seed: 7);
        var second = Probe(seed: 7);
        Assert.Equal(first, second);
        Assert.True(first.Count >= 5, $"only {first.Count} found");
        // Triggers and all kinds of bodies are found.
        Assert.Contains(first, n => n.StartsWith('b'));
        Assert.Contains(first, n => n.StartsWith('k'));
        // Registration order is creation order here.
        Assert.Equal(first.OrderBy(n => int.Parse(n[1..])), first);
    }

    [Fact]
    public void Overlap_finds_exactly_the_colliders_that_touch_the_sphere_on_the_mask()
    {
        var host = new HeadlessHost(Scatter, seed: 11);
        host.Advance(2);
        var all = host.Scene.FindAll<Collider>();
        var found = host.Physics().OverlapSphere(new Vector3(0.5f, 0f, -0.5f), 1.5f, PhysicsWorld.MaskOf(6, 7));
        foreach (var c in all)
        {
            var distance = Vector3.Distance(c.ClosestPoint(new Vector3(0.5f, 0f, -0.5f)), new Vector3(0.5f, 0f, -0.5f));
            Assert.Equal(distance <= 1.5f, found.Contains(c));
        }
        Assert.All(host.Physics().OverlapSphere(Vector3.Zero, 10f, PhysicsWorld.MaskOf(7)), c => Assert.Equal(7, c.Layer));
    }

    [Fact]
    public void A_query_sees_a_collider_that_code_moved_earlier_in_the_same_step()
    {
        var found = new List<string>();
        var host = new HeadlessHost(s =>
        {
            var ball = Sphere(s, "ball", new Vector3(50f, 0f, 0f), kinematic: true);
            var probe = s.CreateObject("probe").AddComponent(new Support.Probe());
            probe.OnStepDo = p =>
            {
                ball.Transform.Position = Vector3.Zero;
                found.AddRange(p.Scene.GetService<PhysicsWorld>().OverlapSphere(Vector3.Zero, 0.1f, -1).Select(c => c.Name));
            };
        }, frameDelta: Clock.FixedStep);
        host.Advance();
        Assert.Equal(["ball"], found);
    }

    [Fact]
    public void Inactive_and_disabled_colliders_are_not_found()
    {
        var host = new HeadlessHost(s =>
        {
            Sphere(s, "inactive", Vector3.Zero).SetActive(false);
            Sphere(s, "disabled", Vector3.Zero).GetComponent<SphereCollider>()!.Enabled = false;
            Sphere(s, "here", Vector3.Zero);
        });
        host.Advance();
        Assert.Equal(["here"], host.Physics().OverlapSphere(Vector3.Zero, 1f, -1).Select(c => c.Name));
    }

    public static TheoryData<Vector3, Vector3, Vector3> BoxPoints => new()
    {
        // box yaw/pitch/roll in degrees, query point, expected closest point; the box is 2 x 1 x 4 at (1, 0, 0)
        { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(2f, 0f, 0f) },
        { new Vector3(0f, 90f, 0f), new Vector3(10f, 0f, 0f), new Vector3(3f, 0f, 0f) },
        { new Vector3(0f, 90f, 0f), new Vector3(1f, 0.2f, 5f), new Vector3(1f, 0.2f, 1f) },
        { new Vector3(0f, 45f, 0f), new Vector3(1f, 0f, -10f), new Vector3(1f - (0.5f * MathF.Sqrt(2f)), 0f, -1.5f * MathF.Sqrt(2f)) },
        { new Vector3(0f, 0f, 90f), new Vector3(1f, 5f, 0f), new Vector3(1f, 1f, 0f) },
        { new Vector3(30f, 20f, 10f), new Vector3(1.1f, 0.1f, 0.2f), new Vector3(1.1f, 0.1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(BoxPoints))]
    public void The_closest_point_of_a_turned_box(Vector3 euler, Vector3 point, Vector3 expected)
    {
        BoxCollider? box = null;
        var host = new HeadlessHost(s =>
        {
            box = Box(s, "box", new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 4f)).GetComponent<BoxCollider>()!;
            box.Transform.EulerAngles = euler;
        });
        host.Advance();
        var q = box!.ClosestPoint(point);
        Assert.Equal(expected, q, new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void The_closest_point_of_a_box_with_a_centre_and_scale_and_of_a_sphere()
    {
        BoxCollider? box = null;
        SphereCollider? sphere = null;
        var host = new HeadlessHost(s =>
        {
            box = Box(s, "box", new Vector3(0f, 0f, 10f), Vector3.One).GetComponent<BoxCollider>()!;
            box.Center = new Vector3(0f, 1f, 0f);
            box.Transform.LocalScale = new Vector3(2f, 3f, 1f);
            sphere = Sphere(s, "sphere", new Vector3(0f, 5f, 0f), 0.5f).GetComponent<SphereCollider>()!;
            sphere.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        });
        host.Advance();
        // Centre (0, 3, 10) in the world, half extents (1, 1.5, 0.5).
        Assert.Equal(new Vector3(1f, 4.5f, 10f), box!.ClosestPoint(new Vector3(5f, 9f, 10f)), new ToleranceComparer(1e-4f));
        // The radius scales by the largest axis: 2.
        Assert.Equal(new Vector3(2f, 5f, 0f), sphere!.ClosestPoint(new Vector3(7f, 5f, 0f)), new ToleranceComparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 5f, 0f), sphere.ClosestPoint(new Vector3(0.5f, 5f, 0f)));
    }
}
