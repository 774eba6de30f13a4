using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>
/// 2,000 running tweens of every kind: the runner's cost per frame, beside the same transform writes
/// done by hand (the part no tween system can avoid), and what it allocates once running.
/// </summary>
public sealed class TweenBench : IBenchmarkSuite
{
    private const int Count = 2000;
    private const float Dt = 1f / 60f;

    public string Name => "tweens";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(_ => { });
        var scene = host.Scene;
        var runner = scene.GetService<TweenRunner>();
        var transforms = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var t = scene.CreateObject("b" + i).Transform;
            t.Position = new Vector3(i % 50, 0f, i / 50);
            transforms[i] = t;
            // Long enough never to end while measured; one fifth of each kind.
            var far = new Vector3(i, 5f, 300f);
            _ = (i % 5) switch
            {
                0 => t.MoveTo(far, 1e6f),
                1 => t.MoveZTo(300f, 1e6f).SetEase(Ease.Linear),
                2 => t.RotateTo(new Vector3(0f, 170f, 0f), 1e6f).SetEase(Ease.InOutSine),
                3 => t.ScaleTo(3.5f, 1e6f).SetEase(Ease.OutBack),
                _ => (Tween)t.TurnToLookAt(far, 1e6f),
            };
        }

        // Warm-up rounds long enough (about half a second) for the JIT to reach its final tier.
        var stepSeconds = Measure.SecondsPerCall(() => runner.Step(Dt), iterations: 200, warmupRounds: 12);

        // The same writes by hand: what each tween sets, with the ease and the lerp done inline.
        var start = new Vector3[Count];
        for (var i = 0; i < Count; i++)
        {
            start[i] = transforms[i].Position;
        }
        var elapsed = 0f;
        var directSeconds = Measure.SecondsPerCall(() =>
        {
            elapsed += Dt;
            var e = Easing.Evaluate(Ease.OutQuad, elapsed / 1e6f);
            for (var i = 0; i < Count; i++)
            {
                var t = transforms[i];
                var far = new Vector3(i, 5f, 300f);
                switch (i % 5)
                {
                    case 0:
                        t.Position = Vector3.Lerp(start[i], far, e);
                        break;
                    case 1:
                        t.Position = t.Position with { Z = start[i].Z + ((300f - start[i].Z) * e) };
                        break;
                    case 2:
                        t.Rotation = Quaternion.Slerp(Quaternion.Identity, Euler.ToQuaternion(new Vector3(0f, 170f, 0f)), e);
                        break;
                    case 3:
                        t.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(3.5f), e);
                        break;
                    default:
                        t.Rotation = Quaternion.Slerp(Quaternion.Identity, Transform.LookRotation(far - t.Position, Vector3.UnitY), e);
                        break;
                }
            }
        }, iterations: 200, warmupRounds: 12);

        // A whole headless frame with the tweens, beside one without.
        var frameSeconds = Measure.SecondsPerCall(() => host.Advance(1), iterations: 100, warmupRounds: 24);
        var idle = new HeadlessHost(s =>
        {
            for (var i = 0; i < Count; i++)
            {
                s.CreateObject("b" + i);
            }
        });
        var idleFrameSeconds = Measure.SecondsPerCall(() => idle.Advance(1), iterations: 100, warmupRounds: 24);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            runner.Step(Dt);
        }
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100.0;

        // Starting a tween, and the stop a drag does every frame (one target among thousands).
        var extra = scene.CreateObject("extra").Transform;
        var startSeconds = Measure.SecondsPerCall(() => extra.MoveTo(Vector3.One, 1f).Stop(), iterations: 2000, warmupRounds: 12);
        var stopSeconds = Measure.SecondsPerCall(() => extra.StopTweens(), iterations: 2000, warmupRounds: 12);

        Measure.Line(output, "tween step, 2000 running", stepSeconds * 1e3, "ms/frame");
        Measure.Line(output, "same writes by hand", directSeconds * 1e3, "ms/frame");
        Measure.Line(output, "tween step / by hand", stepSeconds / directSeconds, "x");
        Measure.Line(output, "frame with 2000 tweens", frameSeconds * 1e6, "us/frame");
        Measure.Line(output, "frame, same objects, no tweens", idleFrameSeconds * 1e6, "us/frame");
        Measure.Line(output, "allocated per frame, running", allocated, "bytes");
        Measure.Line(output, "start a tween", startSeconds * 1e6, "us");
        Measure.Line(output, "stop one target's tweens among 2000", stopSeconds * 1e6, "us");
        Measure.Line(output, "running tweens", runner.ActiveCount, "tweens");
    }
}
