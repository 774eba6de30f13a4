using System.Diagnostics;
using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Game.Lab;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Pieces;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Benchmarks;

/// <summary>
/// A times-two gate on an army of 630, held and spread, on a long stretch of clear ground: the
/// frame in which the army goes through it (630 balls made in the gate and joined in one go, the
/// formation and 1,260 slots made once) beside a frame of the army before and after, in
/// milliseconds and in frames of a 60 Hz screen; and, once, the same 630 balls joined one by one.
/// </summary>
public sealed class GateBench : IBenchmarkSuite
{
    private const int Balls = 630;
    private const float StartZ = -300f;
    private const float GateZ = -240f;
    private const int Rounds = 5;
    private const double Frame60 = 1000.0 / 60.0;

    public string Name => "gates";

    public void Run(TextWriter output)
    {
        foreach (var held in new[] { true, false })
        {
            var name = held ? "held" : "spread";
            var before = new List<double>();
            var gate = new List<double>();
            var after = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                var (b, g, a) = GateFrame(held);
                before.Add(b);
                gate.Add(g);
                after.Add(a);
            }
            var plain = Measure.Median(before);
            var through = Measure.Median(gate);
            var doubled = Measure.Median(after);
            Measure.Line(output, $"x2 gate on {Balls} {name}: a frame of the army before the gate", plain, "ms");
            Measure.Line(output, $"x2 gate on {Balls} {name}: the frame it goes through the gate", through, "ms");
            Measure.Line(output, $"x2 gate on {Balls} {name}: the gate's own work in that frame, in 60 Hz frames (at most 2)", (through - plain) / Frame60, "frames");
            Measure.Line(output, $"x2 gate on {Balls} {name}: the slowest of the 30 frames after, the army of {2 * Balls}", doubled, "ms");
        }
        Measure.Line(output, $"{Balls} balls joining one by one (what one rebuild saves)", OneByOne(), "ms");
    }

    /// <summary>A frame before, the frame of the gate, and the slowest of the frames after, in milliseconds.</summary>
    private static (double Before, double Gate, double After) GateFrame(bool held)
    {
        var host = Stage(held, out var row);
        host.Advance(60);
        var army = host.Scene.FindFirst<ExampleArmy>()!;
        var before = new List<double>();
        double gate = 0;
        var after = 0.0;
        var frames = 0;
        while (!row.Spent && frames++ < 2000)
        {
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (row.Spent)
            {
                gate = ms;
            }
            else
            {
                before.Add(ms);
            }
        }
        for (var i = 0; i < 30; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            after = Math.Max(after, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        if (army.LiveCount != 2 * Balls)
        {
            throw new InvalidOperationException($"the army is {army.LiveCount} after the gate, not {2 * Balls}");
        }
        host.Loop.Shutdown();
        return (Measure.Median(before.TakeLast(30)), gate, after);
    }

    private static double OneByOne()
    {
        var host = Stage(held: true, out _);
        host.Advance(60);
        var army = host.Scene.FindFirst<ExampleArmy>()!;
        var template = ArmyTemplates.Ball(army.SphereColorList[0]);
        var balls = new List<GameObject>(Balls);
        for (var i = 0; i < Balls; i++)
        {
            balls.Add(host.Scene.Instantiate(template, army.Transform.Position, Quaternion.Identity));
        }
        var start = Stopwatch.GetTimestamp();
        foreach (var ball in balls)
        {
            army.AddNewSphere(ball);
        }
        host.Advance();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.Loop.Shutdown();
        return ms;
    }

    /// <summary>The test course behind a long run-up of clear ground, the army of 630 on it, a x2 gate across the run-up.</summary>
    private static HeadlessHost Stage(bool held, out GateRow row)
    {
        GateRow? made = null;
        var host = new HeadlessHost(s =>
        {
            var palette = Palette.BallMaterials();
            var kit = new CourseKit(palette);
            s.Instantiate(TestCourse.Level(kit, 320f), Vector3.Zero, Quaternion.Identity);
            var lane = new GateLane(0f, 10f, new GateValue(GateOp.Multiply, 2));
            made = s.Instantiate(kit.Gates([lane]), new Vector3(0f, TestCourse.GroundTop, GateZ), Quaternion.Identity).GetComponent<GateRow>();
            var surface = s.CreateObject("Navigation").AddComponent(new NavSurface { WalkableLayers = 1 << GameLayers.Ground, AgentRadius = ArmyTemplates.BallRadius });
            s.CreateObject("UI Manager").AddComponent<UIManager>();
            s.CreateObject("Tap To Start").AddComponent<TapToStartPanel>();
            var player = PlayerRig.Build(s, new Vector3(0f, TestCourse.GroundTop + 0.5f, StartZ), Balls, palette);
            CameraRig.Build(s, player);
            surface.BuildNavMesh();
        }, frameDelta: Clock.FixedStep);
        host.Input.Tap(270f, 480f);
        if (held)
        {
            host.Input.PressAt(270f, 480f);
        }
        row = made!;
        return host;
    }
}
