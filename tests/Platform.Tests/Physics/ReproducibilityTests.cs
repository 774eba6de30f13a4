using System.Diagnostics;
using System.Numerics;
using OrbLegion.Platform.Lab;
using OrbLegion.PhysicsReplay;

namespace OrbLegion.Platform.Tests.Physics;

public class ReproducibilityTests
{
    private const int Frames = 150;

    /// <summary>
    /// .NET seeds its string and struct hashes anew in every process; a solver that visits contacts
    /// in hash order gives other last bits in another process. Two fresh processes and this one must
    /// end a piling, settling pool of balls on the very same bits.
    /// </summary>
    [Fact]
    public void A_dynamic_scene_ends_on_the_same_bits_in_separate_processes()
    {
        var here = DynamicReplay.Run(Frames);
        var replay = Path.Combine(AppContext.BaseDirectory, "OrbLegion.PhysicsReplay.dll");
        for (var run = 0; run < 2; run++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [replay, Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var printed = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            Assert.Equal(here, printed);
        }
    }

    [Fact]
    public void The_replay_scene_really_moves()
    {
        // A hash that did not change with time would make the comparison above meaningless.
        Assert.NotEqual(DynamicReplay.Run(10), DynamicReplay.Run(Frames));
    }

    /// <summary>
    /// Two runs of today's code agree with each other even when an update order or a Jitter2
    /// version changed under both; only a hash recorded before the change catches that.
    /// </summary>
    [Fact]
    public void The_lab_run_ends_on_the_committed_positions()
    {
        var run = GoldenRun.Run();

        // What the hash stands for happened: every step ran, the army came down the course on its
        // slots, the balls flung over the edges fell out of the world, those dropped in the army's
        // path were either shouldered over the edge too or lie still on the course, the pool lies still.
        var army = run.Army;
        Assert.Equal(GoldenRun.Steps, army.Steps);
        Assert.Empty(run.Host.Log.Warnings);
        Assert.Equal(army.Leader.EndZ, army.Leader.Transform.Position.Z);
        for (var i = 0; i < army.Leader.Agents.Count; i++)
        {
            if (army.Body(i).IsKinematic)
            {
                Assert.True(Vector3.Distance(army.Slot(i), army.Leader.Agents[i].Transform.Position) < 1e-3f, $"ball {i} off its slot");
            }
        }
        Assert.Equal(30, run.Flung.Count);
        Assert.All(run.Flung, b => Assert.False(b.GameObject.ActiveSelf, $"{b.Name} still in the world at {b.Transform.Position}"));
        Assert.Equal(20, run.Dropped.Count);
        var resting = run.Dropped.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(resting);
        Assert.All(resting, b =>
        {
            var p = b.Transform.Position;
            Assert.True(MathF.Abs(p.X) < CourseLab.Width / 2f && MathF.Abs(p.Y - CourseLab.AgentRadius) < 0.02f && b.Velocity.Length() < 0.2f, $"{b.Name} at {p}, {b.Velocity}");
        });
        var poolCentre = run.Pool[0].Transform.Parent!.Children.First(c => c.GameObject.Name == "Pool floor").Position;
        Assert.All(run.Pool, b =>
        {
            var p = b.Transform.Position - poolCentre;
            Assert.True(MathF.Abs(p.X) < CourseLab.PoolInner / 2f && MathF.Abs(p.Z) < CourseLab.PoolInner / 2f && p.Y > 0f && p.Y < 2f, $"{b.Name} at {p} from the pool's centre");
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moving at {b.Velocity}");
        });

        var (hash, jitter) = GoldenRun.Committed();
        Assert.True(run.Hash == hash,
            $"The {GoldenRun.Steps}-step lab run ended on other positions: hash {run.Hash} now, {hash} committed " +
            $"(Jitter2 {GoldenRun.JitterVersion} now, {jitter} committed). If the change of order or of physics is meant, " +
            $"record the new hash with: {GoldenRun.UpdateCommand}");
    }

    [Fact]
    public void The_lab_hash_sees_a_pool_scattered_differently()
    {
        // The seed only moves the pool's balls by a few centimetres at the start: a hash that missed them would not change.
        Assert.NotEqual(GoldenRun.Run().Hash, GoldenRun.Run(seed: 12).Hash);
    }

    [Fact]
    public void The_committed_file_reads_back_what_the_update_writes()
    {
        Assert.Equal(("0123456789abcdef", "2.13.0"), GoldenRun.Parse(GoldenRun.Format("0123456789abcdef", "2.13.0")));
    }
}

/// <summary>
/// Jitter2's worker pool is the process's, and every world's step touches it once it exists: a
/// world stepped on the threads must be the only one stepping, as the game's one scene is. The
/// tests of this collection run after the others, one at a time.
/// </summary>
[CollectionDefinition(nameof(ThreadedPhysics), DisableParallelization = true)]
public sealed class ThreadedPhysics;

[Collection(nameof(ThreadedPhysics))]
public class ThreadedReproducibilityTests
{
    /// <summary>
    /// Past <see cref="PhysicsWorld.ThreadedFrom"/> dynamic bodies Jitter2 steps on its worker
    /// threads; its deterministic mode must end a crowd on the same bits as one thread does.
    /// </summary>
    [Fact]
    public void A_crowd_stepped_on_several_threads_ends_on_the_bits_of_one_thread()
    {
        static (string Hash, bool Threaded) Run(bool threads)
        {
            var host = new HeadlessHost(s => CourseLab.BuildPool(s, PhysicsWorld.ThreadedFrom + 100), frameDelta: Clock.FixedStep);
            var world = host.Scene.GetService<PhysicsWorld>();
            world.StepOnThreads = threads;
            var threaded = false;
            for (var k = 0; k < 60; k++)
            {
                host.Advance();
                threaded |= world.SteppedOnThreads;
            }
            var hash = new HashCode();
            foreach (var body in host.Scene.FindAll<Rigidbody>())
            {
                hash.Add(body.Transform.Position);
                hash.Add(body.Transform.Rotation);
                hash.Add(body.Velocity);
            }
            return (hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture), threaded);
        }

        var one = Run(threads: false);
        var several = Run(threads: true);
        Assert.False(one.Threaded);
        Assert.True(several.Threaded);
        Assert.Equal(one.Hash, several.Hash);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_world_steps_on_the_threads_only_where_its_host_allows_it(bool? allowed, bool expected)
    {
        var host = new HeadlessHost(s => CourseLab.BuildPool(s, 4), configure: b =>
        {
            if (allowed is { } a)
            {
                b.Set(new PhysicsThreading(a));
            }
        });
        Assert.Equal(expected, host.Scene.GetService<PhysicsWorld>().StepOnThreads);
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(expected, host.Scene.GetService<PhysicsWorld>().StepOnThreads);
    }
}
