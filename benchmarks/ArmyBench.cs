using System.Diagnostics;
using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Game.Lab;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The army of 500 balls on the test course (its pieces, and a long run-up of clear ground where
/// the measured steps run, so no ball joins or leaves): a fixed step of the real army, spread with
/// its agents walking and collapsed with its balls on their slots, beside the engine's own
/// physics and navigation step of the same bodies and agents driven by a bare loop that only
/// moves them (no counter, probe, timers or roster). Also one ball joining (the formation and the
/// 501 slots made again) against a step of the army, and what a steady step allocates, with and
/// without the course's patrolling obstacle, whose every leg is a new tween.
/// </summary>
public sealed class ArmyBench : IBenchmarkSuite
{
    private const int Balls = 500;
    private const float RunUp = 320f;
    private const float StartZ = -300f;
    private const int WarmupSteps = 150;
    private const int MeasuredSteps = 250;
    private const int Rounds = 5;
    private const int Joins = 12;

    public string Name => "army";

    public void Run(TextWriter output)
    {
        var game = new[] { new List<double>(), new List<double>() };
        var bare = new[] { new List<double>(), new List<double>() };
        var bytes = new[] { long.MaxValue, long.MaxValue };
        var ownBytes = new[] { long.MaxValue, long.MaxValue };
        var joins = new[] { new List<double>(), new List<double>() };
        for (var round = 0; round < Rounds; round++)
        {
            // Side by side: the cases take turns, so drift of the machine hits them alike.
            for (var shape = 0; shape < 2; shape++)
            {
                var collapsed = shape == 1;
                var (ms, allocated) = Steps(GameStage(collapsed));
                game[shape].Add(ms);
                bytes[shape] = Math.Min(bytes[shape], allocated);
                bare[shape].Add(Steps(BareStage(collapsed)).MsPerStep);
                ownBytes[shape] = Math.Min(ownBytes[shape], Steps(GameStage(collapsed, withoutPatrol: true)).Allocated);
                joins[shape].Add(JoinRatio(collapsed));
            }
        }
        foreach (var lost in new[] { 1, 20 })
        {
            Measure.Line(output, $"army {Balls}: purge of {lost} lost at the collapse / one fixed step", PurgeRatio(lost), "x");
        }
        for (var shape = 0; shape < 2; shape++)
        {
            var name = shape == 0 ? "spread" : "collapsed";
            var g = Measure.Median(game[shape]);
            var b = Measure.Median(bare[shape]);
            Measure.Line(output, $"army {Balls} {name}: fixed step of the game", g, "ms");
            Measure.Line(output, $"army {Balls} {name}: the same bodies and agents, engine only", b, "ms");
            Measure.Line(output, $"army {Balls} {name}: game step / engine step (at most 1.3)", g / b, "x");
            Measure.Line(output, $"army {Balls} {name}: one ball joining / one fixed step (at most 2)", Measure.Median(joins[shape]), "x");
            Measure.Line(output, $"army {Balls} {name}: allocated per steady step, the whole course", bytes[shape] / (double)MeasuredSteps, "B");
            // The patrolling obstacle starts a tween each leg; without it the rest is the army's own.
            Measure.Line(output, $"army {Balls} {name}: allocated per steady step, without the patrol's tweens (0 expected)", ownBytes[shape] / (double)MeasuredSteps, "B");
        }
    }

    /// <summary>Mean milliseconds per fixed step after the warm-up, and the least allocated over the measured steps' windows.</summary>
    private static (double MsPerStep, long Allocated) Steps(HeadlessHost host)
    {
        host.Advance(WarmupSteps);
        var elapsed = 0.0;
        var least = long.MaxValue;
        const int window = 50;
        for (var w = 0; w < MeasuredSteps / window; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Advance(window);
            elapsed += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        host.Loop.Shutdown();
        return (elapsed / MeasuredSteps, least * (MeasuredSteps / window));
    }

    /// <summary>What a join adds to its frame (the join itself and the old slots' destruction), over a plain frame, as a median of several.</summary>
    private static double JoinRatio(bool collapsed)
    {
        var host = GameStage(collapsed);
        host.Advance(WarmupSteps);
        var army = host.Scene.FindFirst<ExampleArmy>()!;
        var kit = new CourseKit(army.SphereColorList);
        var ratios = new List<double>();
        for (var i = 0; i < Joins; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            var plain = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // Made outside the timing: the ball lies on the course before the army reaches it.
            var ball = host.Scene.Instantiate(kit.LooseBall, army.Transform.Position + new Vector3(3f, -army.Radius + ArmyTemplates.BallRadius, 6f), Quaternion.Identity);
            start = Stopwatch.GetTimestamp();
            army.AddNewSphere(ball);
            host.Advance();
            var joined = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            ratios.Add((joined - plain) / plain);
        }
        host.Loop.Shutdown();
        return Measure.Median(ratios);
    }

    /// <summary>What the first collapsed step adds when it purges <paramref name="lost"/> balls lost while spread (each purge makes the sphere again).</summary>
    private static double PurgeRatio(int lost)
    {
        var ratios = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            var host = GameStage(collapsed: false);
            host.Advance(WarmupSteps);
            var army = host.Scene.FindFirst<ExampleArmy>()!;
            for (var i = 0; i < lost; i++)
            {
                var ball = army._spawnedUnits[i * 7];
                ball.GetComponent<Player>()!.DestroyBall(ball.Transform);
            }
            host.Advance(3);
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            var plain = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The finger goes down; the army sees it at the next step, which purges.
            host.Input.PressAt(270f, 480f);
            host.Advance();
            start = Stopwatch.GetTimestamp();
            host.Advance();
            var purge = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            ratios.Add(purge / plain);
            host.Loop.Shutdown();
        }
        return Measure.Median(ratios);
    }

    /// <summary>The course with a long run-up, its ground baked, and the bare stand-ins for the panels the leader and the army call.</summary>
    private static (PlayerRig Player, CourseKit Kit) Course(Scene s)
    {
        var palette = Palette.BallMaterials();
        var kit = new CourseKit(palette);
        s.Instantiate(TestCourse.Level(kit, RunUp), Vector3.Zero, Quaternion.Identity);
        var surface = s.CreateObject("Navigation").AddComponent(new NavSurface { WalkableLayers = 1 << GameLayers.Ground, AgentRadius = ArmyTemplates.BallRadius });
        s.CreateObject("UI Manager").AddComponent<UIManager>();
        s.CreateObject("Tap To Start").AddComponent<TapToStartPanel>();
        var player = PlayerRig.Build(s, new Vector3(0f, TestCourse.GroundTop + 0.5f, StartZ), Balls, palette);
        CameraRig.Build(s, player);
        surface.BuildNavMesh();
        return (player, kit);
    }

    /// <summary>The real army: a tap starts it, and a finger held from then on keeps it collapsed.</summary>
    private static HeadlessHost GameStage(bool collapsed, bool withoutPatrol = false)
    {
        var host = new HeadlessHost(s => Course(s), frameDelta: Clock.FixedStep);
        if (withoutPatrol)
        {
            foreach (var patrol in host.Scene.FindAll<PatrolObstacle>())
            {
                host.Scene.Destroy(patrol.GameObject);
            }
        }
        host.Input.Tap(270f, 480f);
        if (collapsed)
        {
            host.Input.PressAt(270f, 480f);
        }
        return host;
    }

    /// <summary>The same player object, balls and agents, moved by <see cref="BareArmy"/> instead of the game.</summary>
    private static HeadlessHost BareStage(bool collapsed) => new(s =>
    {
        var (player, _) = Course(s);
        player.Army.Enabled = false;
        player.Leader.Enabled = false;
        player.Player.AddComponent(new BareArmy { Collapsed = collapsed, Template = ArmyTemplates.Ball(player.Army.SphereColorList[0]), Formation = player.Formation, Speed = player.Leader.speed });
    }, frameDelta: Clock.FixedStep);

    /// <summary>
    /// Spawns the balls as the army does and moves them as the army's steady shapes do, with nothing
    /// else: spread, each agent re-aimed every step at the leader plus its point; collapsed, each
    /// ball held on its point of the sphere. The leader runs forward every frame.
    /// </summary>
    private sealed class BareArmy : Behaviour
    {
        private readonly List<GameObject> _balls = [];
        private readonly List<NavAgent?> _agents = [];
        private List<Vector3> _points = [];
        private Vector3[] _slots = [];

        public bool Collapsed { get; init; }
        public required Template Template { get; init; }
        public required FormationBase Formation { get; init; }
        public float Speed { get; init; }

        protected override void OnStarted()
        {
            _points = Formation.EvaluatePointList(Balls);
            // The army's radius law for 500 balls: 0.5 + 0.02 per ball.
            var radius = 0.5f + (0.02f * Balls);
            _slots = new Vector3[_points.Count];
            var step = 2f / _points.Count;
            for (var i = 0; i < _slots.Length; i++)
            {
                var y = (i * step) - 1f + (step * 0.5f);
                var r = MathF.Sqrt(1f - (y * y));
                _slots[i] = new Vector3(MathF.Cos(i * 2.3999631f) * r, y, MathF.Sin(i * 2.3999631f) * r) * radius;
            }
            if (Collapsed)
            {
                Transform.Position = new Vector3(0f, TestCourse.GroundTop + radius, StartZ);
            }
            foreach (var p in _points)
            {
                var ball = Instantiate(Template, Transform.Position + p, Quaternion.Identity, Transform);
                ball.Layer = GameLayers.ArmyBall;
                _balls.Add(ball);
                _agents.Add(ball.GetComponent<NavAgent>());
            }
        }

        protected override void OnFrame() => Transform.Translate(new Vector3(0f, 0f, Speed * Time.DeltaTime));

        protected override void OnPhysicsStep()
        {
            var c = Transform.Position;
            var reach = 200f * Time.DeltaTime;
            for (var k = 0; k < _balls.Count; k++)
            {
                var agent = _agents[k]!;
                if (Collapsed)
                {
                    agent.Enabled = false;
                    var t = _balls[k].Transform;
                    var p = t.Position;
                    var d = c + _slots[k] - p;
                    var length = d.Length();
                    t.Position = length <= reach ? c + _slots[k] : p + (d * (reach / length));
                }
                else
                {
                    agent.Enabled = true;
                    agent.SetDestination(c + _points[k]);
                }
            }
        }
    }
}
