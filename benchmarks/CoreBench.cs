using System.Collections;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>The engine core: hook dispatch, idle behaviours, instantiate and destroy, reload, routines.</summary>
public sealed class CoreBench : IBenchmarkSuite
{
    private const int Behaviours = 10_000;

    public string Name => "core";

    public void Run(TextWriter output)
    {
        // Hook dispatch: the physics-step pass over 10,000 behaviours that override it.
        var stepping = Host(s => Fill(s, Behaviours, (go, _) => go.AddComponent<Stepper>()));
        var dispatch = Measure.SecondsPerCall(stepping.Scene.DispatchPhysicsStep, 200);
        Measure.Line(output, "hook dispatch (10,000 OnPhysicsStep)", dispatch / Behaviours * 1e9, "ns per behaviour per step");

        // Idle behaviours must cost a frame nothing next to an empty scene: both frames timed in one run.
        var empty = Host(_ => { });
        var idle = Host(s => Fill(s, Behaviours, (go, _) => go.AddComponent<Idle>()));
        var emptyFrame = Measure.SecondsPerCall(() => empty.Advance(), 2000);
        var idleFrame = Measure.SecondsPerCall(() => idle.Advance(), 2000);
        Measure.Line(output, "empty scene frame", emptyFrame * 1e6, "us");
        Measure.Line(output, "10,000 idle behaviours frame", idleFrame * 1e6, "us");
        Measure.Line(output, "idle frame ratio (10,000 idle / empty)", idleFrame / emptyFrame, "x");

        // Instantiate plus destroy of a 10-object template, destruction at the end of the frame.
        var template = new Template("Ten", root =>
        {
            root.AddComponent<Stepper>();
            for (var i = 0; i < 9; i++)
            {
                root.Scene.CreateObject("part", root.Transform).AddComponent<Idle>();
            }
        });
        var spawner = Host(_ => { });
        const int perRound = 100;
        var round = Measure.SecondsPerCall(() =>
        {
            for (var i = 0; i < perRound; i++)
            {
                spawner.Scene.Destroy(spawner.Scene.Instantiate(template, default, System.Numerics.Quaternion.Identity));
            }
            spawner.Advance();
        }, 20);
        Measure.Line(output, "instantiate + destroy (10-object template)", (round - emptyFrame) / (perRound * 10) * 1e6, "us per object");

        // Reload of a scene of 2,000 objects, a third of them carrying a behaviour.
        var big = Host(s => Fill(s, 2000, (go, i) =>
        {
            if (i % 3 == 0)
            {
                go.AddComponent<Stepper>();
            }
        }));
        var reload = Measure.SecondsPerCall(big.Scene.Reload, 20, rounds: 7);
        Measure.Line(output, "reload (2,000 objects)", reload * 1e3, "ms");

        // Routines: 10,000 waiting one frame each, against the same scene with none.
        var withRoutines = Host(s => Fill(s, 100, (go, _) => go.AddComponent<Idle>()));
        var owner = withRoutines.Scene.FindFirst<Idle>()!;
        for (var i = 0; i < Behaviours; i++)
        {
            owner.StartRoutine(EveryFrame());
        }
        var without = Host(s => Fill(s, 100, (go, _) => go.AddComponent<Idle>()));
        var framesWith = Measure.SecondsPerCall(() => withRoutines.Advance(), 500);
        var framesWithout = Measure.SecondsPerCall(() => without.Advance(), 500);
        Measure.Line(output, "routines (10,000 waiting one frame)", (framesWith - framesWithout) / Behaviours * 1e9, "ns per resume");
    }

    private static HeadlessHost Host(SceneBuilder build)
    {
        var host = new HeadlessHost(build);
        host.Advance(2);
        return host;
    }

    private static void Fill(Scene scene, int count, Action<GameObject, int> add)
    {
        // A few roots with children, as a course is laid out.
        GameObject? parent = null;
        for (var i = 0; i < count; i++)
        {
            if (i % 50 == 0)
            {
                parent = scene.CreateObject("group");
            }
            add(scene.CreateObject("item", parent!.Transform), i);
        }
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    public sealed class Idle : Behaviour
    {
    }

    public sealed class Stepper : Behaviour
    {
        public int Steps;

        protected override void OnPhysicsStep() => Steps++;
    }
}
