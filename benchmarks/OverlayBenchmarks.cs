using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>What the screen overlay costs a frame: a game-sized overlay and a heavy one, beside a frame without any, and the sprites made at start.</summary>
public sealed class OverlayBenchmarks : IBenchmarkSuite
{
    public string Name => "overlay";

    public void Run(TextWriter output)
    {
        // A throwaway pass first, so every figure is taken from code that the JIT has finished with.
        _ = FrameSeconds(100);
        var empty = FrameSeconds(0);
        var game = FrameSeconds(12);
        var heavy = FrameSeconds(100);
        Measure.Line(output, "frame without overlay", empty * 1e6, "us");
        Measure.Line(output, "frame with 12 panels (73 rects)", game * 1e6, "us");
        Measure.Line(output, "frame with 100 panels (601 rects)", heavy * 1e6, "us");
        Measure.Line(output, "per rect and frame, 100 panels", (heavy - empty) / 601 * 1e6, "us");
        // Linear in the rects would be 601 / 73 = 8.2.
        Measure.Line(output, "100 panels / 12 panels", heavy / game, "x");
        Measure.Line(output, "overlay bytes allocated per frame, 100 panels", AllocatedPerFrame(100), "B");
        Measure.Line(output, "coin sprite 256 px", Measure.SecondsPerCall(() => SpriteFactory.Coin("c", 256), 3) * 1e3, "ms");
        Measure.Line(output, "icon sprite 128 px", Measure.SecondsPerCall(() => SpriteFactory.Icon(IconShape.Gear, 128), 10) * 1e3, "ms");
    }

    private static HeadlessHost Build(int panels)
    {
        var host = new HeadlessHost(s =>
        {
            if (panels == 0)
            {
                return;
            }
            var canvas = UiBuilder.CreateCanvas(s, "Overlay");
            for (var i = 0; i < panels; i++)
            {
                // A panel of a background, a title, three buttons with labels and an animator: a panel of the game's kind.
                var panel = UiBuilder.CreateRect(canvas.Transform, $"Panel {i}", new Vector2(0.5f, 0.5f), new Vector2(800f, 600f), new Vector2(0f, (i % 10) * 10f));
                UiBuilder.AddImage(panel, Color.White, cornerRadius: 40f);
                UiBuilder.AddText(UiBuilder.CreateRect(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(700f, 100f), new Vector2(0f, -80f)), "Title", 64f, Color.Black);
                for (var b = 0; b < 2; b++)
                {
                    UiBuilder.CreateButton(panel.Transform, $"B{b}", new Vector2(0.5f, 0f), new Vector2(300f, 120f), new Vector2(-160f + (b * 320f), 100f), Color.Green, "OK");
                }
                var animator = panel.GameObject.AddComponent(new Animator { DefaultState = "Pulse" });
                animator.AddState("Pulse", new AnimationClip("Pulse") { Loop = true }.Add("", UiProperty.Scale, (0f, 1f), (1f, 1.05f), (2f, 1f)));
            }
        });
        host.Advance();
        return host;
    }

    private static double FrameSeconds(int panels)
    {
        var host = Build(panels);
        var list = new UiDrawList();
        var ui = host.Scene.GetService<UiSystem>();
        return Measure.SecondsPerCall(() =>
        {
            host.Advance();
            list.Clear();
            ui.FillDrawList(list);
        }, 200);
    }

    private static long AllocatedPerFrame(int panels)
    {
        var host = Build(panels);
        var list = new UiDrawList();
        var ui = host.Scene.GetService<UiSystem>();
        for (var i = 0; i < 50; i++)
        {
            host.Advance();
            list.Clear();
            ui.FillDrawList(list);
        }
        var emptyHost = Build(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            emptyHost.Advance();
        }
        var baseline = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            host.Advance();
            list.Clear();
            ui.FillDrawList(list);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before - baseline) / 100;
    }
}
