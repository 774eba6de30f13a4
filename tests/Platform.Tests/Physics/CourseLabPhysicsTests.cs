using System.Numerics;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Platform.Tests.Physics;

public class CourseLabPhysicsTests
{
    [Fact]
    public void Two_hundred_balls_dropped_into_the_pool_settle_inside_it_without_jitter()
    {
        List<Rigidbody>? balls = null;
        var host = new HeadlessHost(s => balls = CourseLab.BuildPool(s, 200));
        // A pile two layers deep slumps for a while before it locks; the balls carry the lab's rolling drag.
        host.AdvanceSeconds(16);

        var before = balls!.Select(b => b.Transform.Position).ToArray();
        var kinetic = balls!.Sum(b => 0.5f * b.Mass * b.Velocity.LengthSquared());
        host.AdvanceSeconds(1);
        var inner = (CourseLab.PoolInner / 2f) - CourseLab.BallRadius + 0.02f;
        foreach (var ball in balls!)
        {
            var p = ball.Transform.Position;
            Assert.True(p.Y >= CourseLab.BallRadius - 0.02f, $"{ball.Name} below the floor at {p}");
            Assert.True(MathF.Abs(p.X) <= inner && MathF.Abs(p.Z) <= inner, $"{ball.Name} outside the walls at {p}");
        }
        Assert.True(kinetic < 0.02f, $"kinetic energy {kinetic} J after 16 s");
        var drift = balls!.Select((b, i) => Vector3.Distance(b.Transform.Position, before[i])).Max();
        Assert.True(drift < 0.01f, $"a ball still moved {drift} in the last second");
        Assert.Empty(host.Log.Warnings);
    }

    private static Vector3[] PoolRun(int seed)
    {
        List<Rigidbody>? balls = null;
        var host = new HeadlessHost(s => balls = CourseLab.BuildPool(s, 60), seed);
        host.AdvanceSeconds(1.5);
        return balls!.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void A_dynamic_run_repeats_exactly_within_one_process()
    {
        Assert.Equal(PoolRun(3), PoolRun(3));
    }

    [Fact]
    public void Balls_pushed_off_the_edge_fall_as_dynamic_bodies_past_the_ground()
    {
        List<Rigidbody>? balls = null;
        var host = new HeadlessHost(s => balls = CourseLab.BuildEdgeFall(s, 50));
        // Where each ball went below the ground's underside: it must be past the edge, never through the ground.
        var droppedAt = new Dictionary<Rigidbody, float>();
        for (var frame = 0; frame < 180; frame++)
        {
            host.Advance();
            foreach (var b in balls!)
            {
                if (b.Transform.Position.Y < -CourseLab.GroundThickness - 0.05f && !droppedAt.ContainsKey(b))
                {
                    droppedAt[b] = b.Transform.Position.X;
                }
            }
        }
        Assert.All(balls!, b =>
        {
            Assert.False(b.IsKinematic);
            Assert.True(b.Transform.Position.Y < -5f, $"{b.Name} did not fall: {b.Transform.Position}");
            Assert.True(MathF.Abs(droppedAt[b]) > CourseLab.Width / 2f, $"{b.Name} went through the ground at x = {droppedAt[b]}");
        });
    }

    [Fact]
    public void Three_hundred_kinematic_balls_gather_on_the_leaders_sphere_and_follow_it()
    {
        CourseLab.ArmyOfBalls? army = null;
        var host = new HeadlessHost(s => army = CourseLab.BuildArmy(s, 300));
        host.AdvanceSeconds(2);
        var center = army!.Transform.Position;
        Assert.True(center.Z > 25f, $"leader at {center}");
        for (var i = 0; i < army.Balls.Count; i++)
        {
            var ball = army.Balls[i];
            Assert.True(ball.IsKinematic && ball.IsSimulated);
            var slot = center + (CourseLab.SpherePoint(i, army.Balls.Count) * army.Radius);
            Assert.True(Vector3.Distance(ball.Transform.Position, slot) < 1e-3f, $"{ball.Name} off its slot");
        }
        // Held balls never press on each other or the course.
        Assert.Equal(0, host.Scene.GetService<PhysicsWorld>().JitterWorld.RawData.Contacts.Length);
        // The leader's trigger sphere touches every ball on its slots.
        Assert.True(host.Scene.GetService<PhysicsWorld>().TriggerPairCount >= 300);
    }
}
