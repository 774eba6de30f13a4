using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class TriggerTests
{
    public enum Setup
    {
        KinematicBallThroughStaticTrigger,
        KinematicTriggerBallThroughStaticBox,
        DynamicBallThroughStaticTrigger,
        KinematicTriggerThroughKinematicTrigger,
        DynamicTriggerThroughKinematicBox,
    }

    /// <summary>
    /// A ball starting at x = -3.05 moves +0.1 per step through a unit box at the origin: the two
    /// overlap while |x| is below 1, which is steps 21 to 40.
    /// </summary>
    private static (TriggerRecorder Ball, TriggerRecorder Box) BuildPass(Scene s, Setup setup)
    {
        var start = new Vector3(-3.05f, 0f, 0f);
        var (ball, box) = setup switch
        {
            Setup.KinematicBallThroughStaticTrigger => (Sphere(s, "ball", start, kinematic: true), Box(s, "box", Vector3.Zero, Vector3.One, trigger: true)),
            Setup.KinematicTriggerBallThroughStaticBox => (Sphere(s, "ball", start, trigger: true, kinematic: true), Box(s, "box", Vector3.Zero, Vector3.One)),
            Setup.DynamicBallThroughStaticTrigger => (Sphere(s, "ball", start, kinematic: false), Box(s, "box", Vector3.Zero, Vector3.One, trigger: true)),
            Setup.KinematicTriggerThroughKinematicTrigger => (Sphere(s, "ball", start, trigger: true, kinematic: true), Box(s, "box", Vector3.Zero, Vector3.One, trigger: true, kinematic: true)),
            _ => (Sphere(s, "ball", start, trigger: true, kinematic: false), Box(s, "box", Vector3.Zero, Vector3.One, kinematic: true)),
        };
        if (ball.GetComponent<Rigidbody>() is { IsKinematic: false } dynamic)
        {
            dynamic.UseGravity = false;
            dynamic.Velocity = new Vector3(5f, 0f, 0f);
        }
        else
        {
            ball.AddComponent(new Mover { PerStep = new Vector3(0.1f, 0f, 0f) });
        }
        return (ball.AddComponent<TriggerRecorder>(), box.AddComponent<TriggerRecorder>());
    }

    [Theory]
    [InlineData(Setup.KinematicBallThroughStaticTrigger)]
    [InlineData(Setup.KinematicTriggerBallThroughStaticBox)]
    [InlineData(Setup.DynamicBallThroughStaticTrigger)]
    [InlineData(Setup.KinematicTriggerThroughKinematicTrigger)]
    [InlineData(Setup.DynamicTriggerThroughKinematicBox)]
    public void A_trigger_pair_is_entered_once_then_stays_every_step_on_both_objects(Setup setup)
    {
        TriggerRecorder? ball = null, box = null;
        var host = new HeadlessHost(s => (ball, box) = BuildPass(s, setup), frameDelta: Clock.FixedStep);
        host.Advance(70);

        foreach (var (recorder, other) in new[] { (ball!, "box"), (box!, "ball") })
        {
            Assert.Equal(20, recorder.Lines.Count);
            Assert.Equal((21, $"Entered {other}"), recorder.Lines[0]);
            for (var i = 1; i < 20; i++)
            {
                Assert.Equal((21 + i, $"Staying {other}"), recorder.Lines[i]);
            }
        }
        Assert.Equal(3.95f, ball!.Transform.Position.X, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_rigid_body_on_either_side_there_is_no_trigger_contact(bool bothTriggers)
    {
        TriggerRecorder? ball = null, box = null;
        var host = new HeadlessHost(s =>
        {
            var b = Sphere(s, "ball", new Vector3(-3.05f, 0f, 0f), trigger: bothTriggers);
            b.AddComponent(new Mover { PerStep = new Vector3(0.1f, 0f, 0f) });
            ball = b.AddComponent<TriggerRecorder>();
            box = Box(s, "box", Vector3.Zero, Vector3.One, trigger: true).AddComponent<TriggerRecorder>();
        }, frameDelta: Clock.FixedStep);
        host.Advance(70);
        Assert.Empty(ball!.Lines);
        Assert.Empty(box!.Lines);
    }

    [Fact]
    public void A_trigger_never_pushes_a_falling_body()
    {
        Rigidbody? throughTrigger = null, triggerBall = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "trigger floor", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f), trigger: true);
            throughTrigger = Sphere(s, "solid ball", new Vector3(0f, 2f, 0f), kinematic: false).GetComponent<Rigidbody>();
            Box(s, "solid floor", new Vector3(10f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
            triggerBall = Sphere(s, "trigger ball", new Vector3(10f, 2f, 0f), trigger: true, kinematic: false).GetComponent<Rigidbody>();
        });
        host.AdvanceSeconds(1.5);
        Assert.True(throughTrigger!.Transform.Position.Y < -3f, $"solid ball at {throughTrigger.Transform.Position.Y}");
        Assert.True(triggerBall!.Transform.Position.Y < -3f, $"trigger ball at {triggerBall.Transform.Position.Y}");
    }

    /// <summary>Turns its sphere solid and lets gravity act at the given step.</summary>
    private sealed class TurnSolid : Behaviour
    {
        public int AtStep { get; init; }
        private int _steps;

        protected override void OnPhysicsStep()
        {
            if (++_steps == AtStep)
            {
                GetComponent<SphereCollider>()!.IsTrigger = false;
                GetComponent<Rigidbody>()!.UseGravity = true;
            }
        }
    }

    /// <summary>
    /// A ball that starts as a trigger and turns solid later must then roll down a slope exactly as
    /// one that was solid from the start: the same contacts, the same inertia, to the last bit.
    /// </summary>
    [Fact]
    public void A_trigger_that_turns_solid_then_rolls_as_if_it_had_always_been_solid()
    {
        (Vector3, Quaternion) Roll(bool startAsTrigger)
        {
            Rigidbody? ball = null;
            var host = new HeadlessHost(s =>
            {
                var slope = Box(s, "slope", new Vector3(0f, -0.5f, 0f), new Vector3(8f, 1f, 8f));
                slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
                var go = Sphere(s, "ball", new Vector3(0f, 1.2f, 0f), trigger: startAsTrigger, kinematic: false);
                ball = go.GetComponent<Rigidbody>()!;
                ball.UseGravity = false;
                go.AddComponent(new TurnSolid { AtStep = 6 });
            }, frameDelta: Clock.FixedStep);
            host.Advance(90);
            return (ball!.Transform.Position, ball.Transform.Rotation);
        }

        var (solidPosition, solidRotation) = Roll(startAsTrigger: false);
        var (turnedPosition, turnedRotation) = Roll(startAsTrigger: true);
        // It has landed and rolled off sideways, turning as it goes.
        Assert.True(solidPosition.X < -1f, $"ball at {solidPosition}");
        Assert.True(MathF.Abs(solidRotation.W) < 0.99f, $"ball turned by {solidRotation}");
        Assert.Equal(solidPosition, turnedPosition);
        Assert.Equal(solidRotation, turnedRotation);
    }

    [Fact]
    public void A_ball_that_turns_trigger_falls_through_and_lands_again_once_solid()
    {
        GameObject? ball = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "upper floor", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
            Box(s, "lower floor", new Vector3(0f, -6.25f, 0f), new Vector3(4f, 0.5f, 4f));
            ball = Sphere(s, "ball", new Vector3(0f, 0.5f, 0f), kinematic: false);
        }, frameDelta: Clock.FixedStep);
        host.Advance(30);
        Assert.Equal(0.5f, ball!.Transform.Position.Y, 0.02f);

        // As the game drops a ball: a trigger now, given a velocity (which also wakes it from its rest).
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -0.5f, 0f);
        host.Advance(40);
        Assert.InRange(ball.Transform.Position.Y, -5f, -1.5f);
        // Falling free as a trigger, its Jitter2 body has let go of its shape.
        Assert.Empty(ball.GetComponent<Rigidbody>()!.Body!.Jitter!.Shapes);

        ball.GetComponent<SphereCollider>()!.IsTrigger = false;
        host.Advance(120);
        Assert.Equal(-5.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void A_body_whose_resting_collider_turns_trigger_drops_onto_its_other_solid_collider()
    {
        GameObject? body = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(8f, 0.5f, 8f));
            body = Sphere(s, "body", new Vector3(0f, 0.5f, 0f), kinematic: false);
            var upper = body.AddComponent<SphereCollider>();
            upper.Radius = 0.25f;
            upper.Center = new Vector3(0f, 1f, 0f);
        }, frameDelta: Clock.FixedStep);
        host.Advance(100);
        Assert.Equal(0.5f, body!.Transform.Position.Y, 0.02f);

        // No velocity given: dropping the contact has to wake the resting body by itself.
        body.GetComponent<SphereCollider>()!.IsTrigger = true;
        host.Advance(100);
        Assert.True(body.Transform.Position.Y < 0f, $"still held at {body.Transform.Position}");
        Assert.NotEmpty(body.GetComponent<Rigidbody>()!.Body!.Jitter!.Shapes);
    }

    [Fact]
    public void A_trigger_that_turns_solid_with_a_bad_mass_is_left_out_with_a_warning()
    {
        GameObject? ball = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(4f, 0.5f, 4f));
            ball = Sphere(s, "ball", new Vector3(0f, 1f, 0f), trigger: true, kinematic: false);
        }, frameDelta: Clock.FixedStep);
        host.Advance(3);
        ball!.GetComponent<SphereCollider>()!.IsTrigger = false;
        ball.GetComponent<Rigidbody>()!.Mass = 0f;
        host.Advance(3);
        Assert.Single(host.Log.Warnings, w => w.Contains("'ball'", StringComparison.Ordinal));

        // Mended, it takes its solid shape and comes to rest on the floor.
        ball.GetComponent<Rigidbody>()!.Mass = 1f;
        host.Advance(90);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void Leaving_the_physics_ends_a_contact_and_coming_back_enters_it_again()
    {
        TriggerRecorder? zone = null;
        GameObject? ball = null;
        var host = new HeadlessHost(s =>
        {
            zone = Box(s, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<TriggerRecorder>();
            ball = Sphere(s, "ball", Vector3.Zero, kinematic: true);
        }, frameDelta: Clock.FixedStep);
        host.Advance(3);
        ball!.SetActive(false);
        host.Advance(3);
        ball.SetActive(true);
        host.Advance(2);
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        host.Advance(2);
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        host.Advance(1);

        Assert.Equal(
            [(1, "Entered ball"), (2, "Staying ball"), (3, "Staying ball"), (7, "Entered ball"), (8, "Staying ball"), (11, "Entered ball")],
            zone!.Lines);
    }

    [Fact]
    public void A_hook_that_takes_an_object_out_stops_the_rest_of_its_deliveries()
    {
        TriggerRecorder? ball = null;
        var host = new HeadlessHost(s =>
        {
            var zone = Box(s, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).AddComponent<TriggerRecorder>();
            ball = Sphere(s, "ball", Vector3.Zero, kinematic: true).AddComponent<TriggerRecorder>();
            // The zone was registered first, so it hears of the contact first, as an obstacle taking a ball does.
            zone.OnEnteredDo = other => other.GameObject.SetActive(false);
        }, frameDelta: Clock.FixedStep);
        host.Advance(3);
        Assert.Empty(ball!.Lines);
        Assert.False(ball.GameObject.ActiveSelf);
    }

    // Contacts and debug drawing reach behaviours only from the engine: nothing outside it can
    // call these, so game code cannot fake a contact.
    [Theory]
    [InlineData(typeof(Behaviour), "SendTriggerEntered")]
    [InlineData(typeof(Behaviour), "SendTriggerStaying")]
    [InlineData(typeof(Scene), "DispatchDebugDraw")]
    public void Trigger_and_debug_draw_delivery_is_the_engines_alone(Type type, string method)
    {
        var found = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        Assert.NotNull(found);
        Assert.True(found.IsAssembly, $"{type.Name}.{method} is reachable from outside the engine.");
    }
}
