using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Benchmarks;

// The win release at scale: N balls loose in the water as dynamic bodies, drawn with the course
// and the win panel, for a growing N, up to the first N whose frame misses 60 fps. Floating, on
// Jitter2's worker threads as the game steps a crowd and again on one thread, since a loaded
// machine can turn the threads' gain into a loss.
public sealed partial class GameBench
{
    private static readonly int[] ReleaseSizes = [100, 250, 500, 1000, 1500, 2000, 3000, 4000, 6000];
    private const int ReleaseFrames = 180;

    /// <summary>
    /// For each way the game can release its balls (floating, as the game's army does, and pushed
    /// away to grow, as an army set not to float does), the largest N whose frame holds 60 fps.
    /// </summary>
    private static void Release(TextWriter output, DesktopHost host)
    {
        foreach (var (floated, threads, goal) in new[] { (true, true, 3000), (true, false, 3000), (false, true, 1000) })
        {
            var way = floated ? threads ? "floating" : "floating, one thread" : "pushed away";
            ReleaseFigures? held = null;
            ReleaseFigures? missed = null;
            void Try(int n)
            {
                var figures = ReleaseFrame(host, n, floated, threads);
                var on = figures.Threads > 1 ? $"on {figures.Threads} threads" : "on one thread";
                Measure.Line(output, $"release {way}, {figures.Balls} balls: a frame with a step (step {figures.StepMs:0.00} ms {on}, the rest {figures.OtherMs:0.00} ms, draw {figures.DrawMs:0.00} ms; {figures.Escaped} balls out of the pool)", figures.FrameMs, "ms");
                if (figures.FrameMs <= FrameBudgetMs)
                {
                    held = held is { } h && h.Balls > figures.Balls ? h : figures;
                }
                else
                {
                    missed = missed is { } m && m.Balls < figures.Balls ? m : figures;
                }
            }
            foreach (var n in ReleaseSizes)
            {
                Try(n);
                if (missed is not null)
                {
                    break;
                }
            }
            // Then twice halfway between the last count that held and the first that missed.
            for (var i = 0; i < 2 && held is { } low && missed is { } high && high.Balls - low.Balls > 100; i++)
            {
                Try((low.Balls + high.Balls) / 100 * 50);
            }
            if (held is { } h)
            {
                Measure.Line(output, FormattableString.Invariant($"release {way}: largest count that holds 60 fps (of those tried; goal {goal}): a frame of {h.FrameMs:0.00} ms, {h.StepMs:0.00} ms of physics steps, {h.DrawMs:0.00} ms of drawing"), h.Balls, "balls");
                output.WriteLine(h.Balls >= goal ? $"release {way}: goal of {goal} balls met" : $"release {way}: goal of {goal} balls MISSED");
            }
            else
            {
                output.WriteLine($"release {way}: no count tried holds 60 fps; goal of {goal} balls MISSED");
            }
            if (missed is { } m)
            {
                var limit = m.DrawMs >= m.StepMs + m.OtherMs ? "the draw" : m.StepMs >= m.OtherMs ? "the physics step" : "the rest of the frame";
                output.WriteLine(FormattableString.Invariant($"release {way}: {m.Balls} balls take {m.FrameMs:0.00} ms a frame: {m.StepMs:0.00} ms of physics steps, {m.OtherMs:0.00} ms of the rest, {m.DrawMs:0.00} ms of drawing; {limit} limits it"));
            }
        }
    }

    private readonly record struct ReleaseFigures(int Balls, double FrameMs, double StepMs, double OtherMs, double DrawMs, double Escaped, int Threads);

    /// <summary>
    /// A short course of the game's own pieces whose pool holds <paramref name="count"/> balls side by
    /// side with room to spare. The army runs it and wins; at the win the rest of the balls are made
    /// from the army's ball template over the pool and released as the army releases its own. From
    /// half a second after the win panel shows, the frames are timed: those that carry a physics step,
    /// five in six at 60 fps, since those are the ones that must fit.
    /// </summary>
    private static ReleaseFigures ReleaseFrame(DesktopHost host, int count, bool floated, bool threads)
    {
        var level = ReleaseLevel(count);
        var probe = new FrameProbe();
        GameScene game = null!;
        host.Load(scene =>
        {
            // First in the scene, so its physics step and frame hooks run before any other.
            scene.CreateObject("Bench probe").AddComponent(probe);
            game = GameScene.Build(scene, [level], new MemoryPreferenceStore());
            game.Player.Army.floatedWater = floated;
        });
        host.Step(FrameDelta);
        ((ScriptedInput)host.Input).Tap(270f, 480f);
        var army = game.Player.Army;
        for (var f = 0; f < 60 * 30 && army.Enabled; f++)
        {
            host.Step(FrameDelta);
        }
        if (army.Enabled)
        {
            throw new InvalidOperationException($"the army did not reach the water of the release course ({army.LiveCount} balls left)");
        }
        var scene = host.Loop!.Scene;
        var balls = army.LiveCount + AddReleasedBalls(scene, army, level.Water, count - army.LiveCount, floated);
        var panelUp = false;
        UIManager.Instance!.WinPanelActivateAction += shown => panelUp |= shown;
        for (var f = 0; f < 60 * 10 && !panelUp; f++)
        {
            host.Step(FrameDelta);
        }
        for (var f = 0; f < 30; f++)
        {
            host.Step(FrameDelta);
        }

        var physics = scene.GetService<PhysicsWorld>();
        physics.StepOnThreads = threads;
        var timed = new TimedRenderer(host.Loop.Renderer!);
        host.Loop.Renderer = timed;
        var frames = new List<double>();
        var steps = new List<double>();
        var before = new List<double>();
        for (var f = 0; f < ReleaseFrames; f++)
        {
            probe.BeginFrame();
            var stepCount = physics.StepCount;
            var start = Stopwatch.GetTimestamp();
            timed.FrameStart = start;
            host.Step(FrameDelta);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (physics.StepCount > stepCount)
            {
                frames.Add(ms);
                steps.Add(probe.StepMs);
                before.Add(timed.BeforeDrawMs);
            }
        }
        host.Loop.Renderer = timed.Inner;
        var pool = level.Water;
        var escaped = scene.FindAll<Player>().Count(p => p.Transform.Position.X > pool.MaxX + LevelTemplates.PoolRim || p.Transform.Position.Y < -5f);
        // Medians: the machine's other work lands on a frame now and then, and one slow frame in a
        // hundred is not what the count holds.
        var (frame, step, preDraw) = (Measure.Median(frames), Measure.Median(steps), Measure.Median(before));
        var used = physics.SteppedOnThreads ? Jitter2.Parallelization.ThreadPool.Instance.ThreadCount : 1;
        return new ReleaseFigures(balls, frame, step, preDraw - step, frame - preDraw, escaped, used);
    }

    /// <summary>
    /// <paramref name="extra"/> more balls of the army's own template, spread evenly over the pool
    /// at the water line and released into the water as the army releases its own.
    /// </summary>
    private static int AddReleasedBalls(Scene scene, ExampleArmy army, WaterPiece water, int extra, bool floated)
    {
        if (extra <= 0)
        {
            return 0;
        }
        var template = ArmyTemplates.Ball(army.SphereColorList[0]);
        var width = water.Width + LevelTemplates.PoolRim - 1.5f;
        var length = water.Length - 1.5f;
        var spacing = MathF.Sqrt(width * length / extra);
        var columns = Math.Max(1, (int)(width / spacing));
        var rows = (extra + columns - 1) / columns;
        var rowStep = length / rows;
        for (var i = 0; i < extra; i++)
        {
            var x = water.Origin.X - (width / 2f) + (((i % columns) + 0.5f) * width / columns);
            var z = water.Origin.Z + 0.75f + (((i / columns) + 0.5f) * rowStep);
            var ball = scene.Instantiate(template, new Vector3(x, ArmyTemplates.BallRadius, z), Quaternion.Identity);
            ball.GetComponent<Player>()!.FloaterEnable(floated);
        }
        return extra;
    }

    /// <summary>
    /// The release course at the game's standard width: a run-up, the level end and a pool long
    /// enough for <paramref name="count"/> balls at twice the room they take packed. Read through
    /// the game's own level reader, so it is checked as a shipped level is.
    /// </summary>
    private static LevelFile ReleaseLevel(int count)
    {
        const float width = 10f;
        var area = 2f * count * ArmyTemplates.BallDiameter * ArmyTemplates.BallDiameter;
        var water = MathF.Max(20f, MathF.Ceiling(area / (width + LevelTemplates.PoolRim)));
        var text = string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "name": "Release {{count}}",
              "length": {{24f + water}},
              "width": {{width}},
              "pieces": [
                { "kind": "ground", "z": 0, "length": 24 },
                { "kind": "levelEnd", "z": 14, "length": 10 },
                { "kind": "water", "z": 24, "length": {{water}} },
              ],
            }
            """);
        var load = LevelReader.Parse(Encoding.UTF8.GetBytes(text), $"01-release-{count}.json");
        return load.IsValid ? load.Level : throw new InvalidOperationException(load.Error.ToString());
    }

    /// <summary>Times the physics steps of a frame: from the first step's hooks to the frame's first hook.</summary>
    private sealed class FrameProbe : Behaviour
    {
        private long _start;
        private bool _stepping;

        public double StepMs { get; private set; }

        public void BeginFrame()
        {
            StepMs = 0;
            _stepping = false;
        }

        protected override void OnPhysicsStep()
        {
            if (!_stepping)
            {
                _stepping = true;
                _start = Stopwatch.GetTimestamp();
            }
        }

        protected override void OnFrame()
        {
            if (_stepping)
            {
                StepMs = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
                _stepping = false;
            }
        }
    }

    /// <summary>Notes when the frame reaches its draw: what comes after, the swap included, is the draw's.</summary>
    private sealed class TimedRenderer(IFrameRenderer inner) : IFrameRenderer
    {
        public IFrameRenderer Inner { get; } = inner;

        public long FrameStart { get; set; }

        public double BeforeDrawMs { get; private set; }

        public void Draw(Scene scene)
        {
            BeforeDrawMs = Stopwatch.GetElapsedTime(FrameStart).TotalMilliseconds;
            Inner.Draw(scene);
        }
    }
}
