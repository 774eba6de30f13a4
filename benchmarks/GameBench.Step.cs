using System.Diagnostics;
using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Benchmarks;

// A fixed step of the game against the plain way to move the same bodies: Jitter2 alone stepping
// a mirror of the scene's colliders, plus the engine's navigation walking a mirror of its agents.
public sealed partial class GameBench
{
    private const int StepWarmup = 60;
    private const int StepsMeasured = 150;

    /// <summary>
    /// Headless, one physics step a frame (a 0.02 s frame), on the heaviest level with its biggest
    /// army, spread and held. Each game frame is followed by the plain way's step of the same
    /// bodies where the game has just put them, so both sides see the same crowd at every step.
    /// </summary>
    private static void StepRatio(TextWriter output, IReadOnlyList<LevelFile> levels, int heaviest, int army)
    {
        var figures = new[] { new List<StepFigures>(), new List<StepFigures>() };
        // Side by side: the shapes take turns, and a first round of each goes unmeasured, so that the
        // JIT has the hot loops at full speed for every measured one.
        for (var round = -1; round < Rounds; round++)
        {
            for (var shape = 0; shape < 2; shape++)
            {
                var r = StepRound(levels, heaviest, army, held: shape == 1);
                if (round >= 0)
                {
                    figures[shape].Add(r);
                }
            }
        }
        for (var shape = 0; shape < 2; shape++)
        {
            var name = shape == 1 ? "held" : "spread";
            var f = figures[shape];
            var counts = f[^1];
            var g = Measure.Median(f.Select(r => r.GameMs).ToList());
            var ratio = Measure.Median(f.Select(r => r.GameMs / (r.JitterMs + r.NavigationMs)).ToList());
            Measure.Line(output, $"step, army {name}: the game's 0.02 s frame, drawing aside ({Measure.Median(f.Select(r => r.GameStepMs).ToList()):0.000} ms of it the physics step)", g, "ms");
            Measure.Line(output, $"step, army {name}: raw Jitter2 step of the same {counts.Bodies} colliders", Measure.Median(f.Select(r => r.JitterMs).ToList()), "ms");
            Measure.Line(output, $"step, army {name}: the engine's navigation of the same {counts.Agents} agents ({counts.Walking} walking)", Measure.Median(f.Select(r => r.NavigationMs).ToList()), "ms");
            Measure.Line(output, $"step, army {name}: ratio game / (raw Jitter2 + navigation)", ratio, "x");
            output.WriteLine(ratio <= 1.5 ? $"step, army {name}: goal of 1.5 met" : $"step, army {name}: goal of 1.5 MISSED");
        }
    }

    private readonly record struct StepFigures(double GameMs, double GameStepMs, double JitterMs, double NavigationMs, int Bodies, int Agents, int Walking);

    private static StepFigures StepRound(IReadOnlyList<LevelFile> levels, int heaviest, int army, bool held)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PlayerProgression.LevelIDKey, heaviest);
        var probe = new FrameProbe();
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("Bench probe").AddComponent(probe);
            GameScene.Build(scene, levels, store, army);
        }, seed: 5, frameDelta: Clock.FixedStep);
        host.Advance();
        host.Input.Tap(270f, 480f);
        if (held)
        {
            host.Input.PressAt(270f, 300f);
        }
        host.Advance(StepWarmup);

        var mirror = new RawJitterMirror(host.Scene);
        using var agents = new NavigationMirror(host.Scene);
        var (game, step, jitter, navigation, walking) = (0.0, 0.0, 0.0, 0.0, 0);
        for (var k = 0; k < StepsMeasured; k++)
        {
            probe.BeginFrame();
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            game += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            step += probe.StepMs;

            mirror.ReadTargets();
            start = Stopwatch.GetTimestamp();
            mirror.Step();
            jitter += Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            agents.Follow();
            start = Stopwatch.GetTimestamp();
            walking += agents.Step();
            navigation += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        host.Loop.Shutdown();
        return new StepFigures(game / StepsMeasured, step / StepsMeasured, jitter / StepsMeasured, navigation / StepsMeasured, mirror.Colliders, agents.Count, walking / StepsMeasured);
    }

    /// <summary>
    /// The engine's navigation on its own: a scene of only the game's static colliders (baked into
    /// the same surface) and one agent, of the same settings, for each of the game's agents. Each
    /// step the agents take the game's agents' state (on or off, and where they are when they
    /// differ), then are aimed at the game's destinations and walked one update.
    /// </summary>
    private sealed class NavigationMirror : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly List<(NavAgent Game, NavAgent Mirror)> _pairs = [];
        private readonly NavigationSystem _system;

        public NavigationMirror(Scene game)
        {
            var surface = game.FindFirst<NavSurface>()!;
            var statics = game.FindAll<Collider>().Where(c => c.AttachedRigidbody is null).ToArray();
            var sources = game.FindAll<NavAgent>().ToArray();
            _host = new HeadlessHost(scene =>
            {
                foreach (var c in statics)
                {
                    var go = scene.CreateObject(c.Name);
                    go.Layer = c.Layer;
                    go.Transform.Position = c.Transform.Position;
                    go.Transform.Rotation = c.Transform.Rotation;
                    go.Transform.LocalScale = c.Transform.LossyScale;
                    switch (c)
                    {
                        case BoxCollider b:
                            go.AddComponent(new BoxCollider { Center = b.Center, Size = b.Size, IsTrigger = b.IsTrigger });
                            break;
                        case SphereCollider s:
                            go.AddComponent(new SphereCollider { Center = s.Center, Radius = s.Radius, IsTrigger = s.IsTrigger });
                            break;
                    }
                }
                scene.CreateObject("Navigation").AddComponent(new NavSurface
                {
                    WalkableLayers = surface.WalkableLayers,
                    CellSize = surface.CellSize,
                    AgentRadius = surface.AgentRadius,
                    AgentHeight = surface.AgentHeight,
                    MaxStep = surface.MaxStep,
                    MaxCells = surface.MaxCells,
                });
                foreach (var a in sources)
                {
                    var go = scene.CreateObject("Agent");
                    go.Transform.Position = a.Transform.Position;
                    var mirror = go.AddComponent(new NavAgent
                    {
                        Enabled = false,
                        Speed = a.Speed,
                        Acceleration = a.Acceleration,
                        AngularSpeed = a.AngularSpeed,
                        StoppingDistance = a.StoppingDistance,
                        Radius = a.Radius,
                        BaseOffset = a.BaseOffset,
                        AutoBraking = a.AutoBraking,
                        UpdateRotation = a.UpdateRotation,
                    });
                    _pairs.Add((a, mirror));
                }
            }, frameDelta: Clock.FixedStep);
            _host.Scene.FindFirst<NavSurface>()!.BuildNavMesh();
            _system = _host.Scene.GetService<NavigationSystem>();
        }

        public int Count => _pairs.Count;

        /// <summary>Takes the game's agents' state: not timed, it is the bench's own bookkeeping.</summary>
        public void Follow()
        {
            foreach (var (game, mirror) in _pairs)
            {
                var on = !game.GameObject.IsDestroyed && game.Enabled && game.GameObject.ActiveInHierarchy;
                if (mirror.Enabled != on)
                {
                    mirror.Enabled = on;
                }
                if (on && Vector3.DistanceSquared(mirror.Transform.Position, game.Transform.Position) > 0.05f * 0.05f)
                {
                    mirror.Warp(game.Transform.Position);
                }
            }
        }

        /// <summary>Aims every walking agent at its game twin's destination, as the army does each step, and walks them; returns how many walk.</summary>
        public int Step()
        {
            var walking = 0;
            foreach (var (game, mirror) in _pairs)
            {
                if (mirror.Enabled)
                {
                    mirror.SetDestination(game.Destination);
                    walking++;
                }
            }
            _system.Step(Clock.FixedStep);
            return walking;
        }

        public void Dispose() => _host.Loop.Shutdown();
    }
}
