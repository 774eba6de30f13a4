using System.Diagnostics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The engine's fixed physics step against Jitter2 stepping the same bodies on its own, side by
/// side in one run, and the cost of a pool of dynamic balls.
/// </summary>
public sealed class PhysicsBench : IBenchmarkSuite
{
    private const int Kinematic = 500;
    private const int StaticColliders = 60;
    private const int Triggers = 20;
    private const int StepsPerRound = 200;
    private const int Rounds = 9;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        // The army carries one trigger (the leader's sphere); the course carries the rest.
        CourseLab.ArmyOfBalls? army = null;
        var host = new HeadlessHost(s =>
        {
            army = CourseLab.BuildArmy(s, Kinematic, speed: 5f);
            CourseLab.AddCourseProps(s, StaticColliders, Triggers - 1);
            // The game's balls listen for trigger contacts, so every pair is delivered, not skipped.
            foreach (var ball in army.Balls)
            {
                ball.GameObject.AddComponent<TouchCounter>();
            }
        });
        // One frame runs the start hooks and the first step, which makes the balls kinematic.
        host.Advance(2);
        var world = host.Scene.GetService<PhysicsWorld>();
        var raw = new RawJitterMirror(host.Scene);

        var engine = new List<double>();
        var jitter = new List<double>();
        var pairs = 0;
        for (var round = -1; round < Rounds; round++)
        {
            var e = 0L;
            var j = 0L;
            for (var k = 0; k < StepsPerRound; k++)
            {
                // The game's part of the step (moving the balls) is not timed for either side, nor
                // is the transforms' own lazy world-pose update, which drawing pays for every frame
                // anyway: both sides start from the same computed poses.
                GameStep(host);
                raw.ReadTargets();
                var t0 = Stopwatch.GetTimestamp();
                world.Step(Clock.FixedStep);
                e += Stopwatch.GetTimestamp() - t0;

                t0 = Stopwatch.GetTimestamp();
                raw.Step();
                j += Stopwatch.GetTimestamp() - t0;
            }
            pairs = world.TriggerPairCount;
            if (round >= 0)
            {
                engine.Add(Milliseconds(e) / StepsPerRound);
                jitter.Add(Milliseconds(j) / StepsPerRound);
            }
        }
        var engineMs = Measure.Median(engine);
        var jitterMs = Measure.Median(jitter);
        Measure.Line(output, "kinematic balls", army!.Balls.Count, "bodies");
        Measure.Line(output, "static course colliders", raw.StaticSolids, "colliders");
        Measure.Line(output, "triggers", raw.Triggers, "colliders");
        Measure.Line(output, "trigger pairs per step", pairs, "pairs");
        Measure.Line(output, "engine fixed step", engineMs, "ms");
        Measure.Line(output, "raw Jitter2 step", jitterMs, "ms");
        Measure.Line(output, "ratio engine/raw", engineMs / jitterMs, "x");
        output.WriteLine(engineMs / jitterMs <= 1.5 ? "engine/raw: goal of 1.5 met" : "engine/raw: goal of 1.5 MISSED");
        Measure.Line(output, "pool 200 dynamic balls", PoolMillisecondsPerStep(), "ms/step");
    }

    private static void GameStep(HeadlessHost host)
    {
        host.Time.InPhysicsStep = true;
        host.Scene.DispatchPhysicsStep();
        host.Time.InPhysicsStep = false;
    }

    /// <summary>The first 6 s of 200 balls dropped into the pool (falling, piling, settling), per step.</summary>
    private static double PoolMillisecondsPerStep()
    {
        var samples = new List<double>();
        for (var round = -1; round < 5; round++)
        {
            var host = new HeadlessHost(s => CourseLab.BuildPool(s, 200));
            host.Scene.RunPendingStarts();
            var world = host.Scene.GetService<PhysicsWorld>();
            var ticks = 0L;
            for (var k = 0; k < 300; k++)
            {
                GameStep(host);
                var t0 = Stopwatch.GetTimestamp();
                world.Step(Clock.FixedStep);
                ticks += Stopwatch.GetTimestamp() - t0;
            }
            if (round >= 0)
            {
                samples.Add(Milliseconds(ticks) / 300);
            }
        }
        return Measure.Median(samples);
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>Counts the trigger contacts its ball enters, as the game's ball behaviour listens for them.</summary>
internal sealed class TouchCounter : Behaviour
{
    public int Entered { get; private set; }

    protected override void OnTriggerEntered(Collider other) => Entered++;
}
