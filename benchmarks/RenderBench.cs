using System.Diagnostics;
using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The renderer against a bare raylib loop, side by side in one 540 x 960 window: a thousand
/// balls of five materials on the painted course with a HUD, versus the same spheres drawn with
/// the same shader and nothing else. Needs a display (Xvfb will do).
/// </summary>
public sealed class RenderBench : IBenchmarkSuite
{
    private const int Balls = 1000;
    private const int FramesPerRound = 60;
    private const int Rounds = 7;

    private static readonly Sprite Coin = MakeCoin();

    public string Name => "render";

    public void Run(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("render: skipped, no display (run under Xvfb: Xvfb :99 & DISPLAY=:99)");
            return;
        }
        var services = HostServices.Create(b => b.Set(new GameRandom(3)));
        var log = services.Log;
        services.Get<QualitySettings>().SetQualityLevel(QualitySettings.DefaultLevel);
        using var host = new DesktopHost(services, "Orb Legion render bench", vsync: false);
        host.Renderer.ExtraOverlay = Hud;
        BallCrowd crowd = null!;
        host.Load(scene =>
        {
            CourseLab.BuildPaintedCourse(scene);
            crowd = scene.CreateObject("Crowd").AddComponent(new BallCrowd { Count = Balls, Speed = 0f });
            CourseLab.AddCamera(scene, new Vector3(0f, 11f, -11f), new Vector3(0f, 0f, 14f));
        });
        using var bare = new BareSphereLoop();

        for (var i = 0; i < 30; i++)
        {
            host.Step(1.0 / 60.0);
        }
        var stats = host.Renderer.Stats;
        var (sphereCalls, drawCalls, instances) = (stats.SphereDrawCalls, stats.DrawCalls, stats.Instances);

        var renderers = crowd.GameObject.Scene.GetService<RenderRegistry>().Renderers.Where(r => r.Mesh == PrimitiveMesh.Sphere).ToArray();
        var worlds = renderers.Select(r => r.Transform.LocalToWorld).ToArray();
        var colors = renderers.Select(r => r.DrawnMaterial.Color).ToArray();
        var materials = renderers.Select(r => r.DrawnMaterial).Distinct().Count();
        var camera = Camera.Main(crowd.GameObject.Scene)!.Transform;
        var eye = camera.Position;
        var target = eye + camera.Forward;

        var engineTimes = new double[Rounds];
        var bareTimes = new double[Rounds];
        var ratios = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < FramesPerRound; i++)
            {
                host.Step(1.0 / 60.0);
            }
            engineTimes[r] = sw.Elapsed.TotalSeconds / FramesPerRound;
            sw.Restart();
            for (var i = 0; i < FramesPerRound; i++)
            {
                bare.Frame(eye, target, worlds, colors);
            }
            bareTimes[r] = sw.Elapsed.TotalSeconds / FramesPerRound;
            ratios[r] = engineTimes[r] / bareTimes[r];
        }
        var engine = Measure.Median(engineTimes);
        Measure.Line(output, "render frame (1000 balls, course, HUD)", engine * 1000.0, "ms");
        Measure.Line(output, "bare raylib frame (same spheres, same shader)", Measure.Median(bareTimes) * 1000.0, "ms");
        Measure.Line(output, "ratio", Measure.Median(ratios), "x");
        Measure.Line(output, "fps", 1.0 / engine, "fps");
        Measure.Line(output, $"ball draw calls ({materials} materials, {worlds.Length} balls)", sphereCalls, "calls");
        Measure.Line(output, $"draw calls per frame ({instances} instances)", drawCalls, "calls");
    }

    /// <summary>A HUD of the game's kind: level bar, progress, coin counter, a hint with outline.</summary>
    private static void Hud(Scene scene, UiDrawList list)
    {
        var s = scene.Host.Get<Screen>().Width / 1080f;
        Vector2 V(float x, float y) => new(x * s, y * s);
        var ink = Color.FromBytes(40, 44, 90);
        list.Add(new UiDrawCommand(UiDrawKind.Rect, V(240, 60), V(600, 70), new Color(1f, 1f, 1f, 0.8f), 35f * s));
        list.Add(new UiDrawCommand(UiDrawKind.Rect, V(250, 70), V(380, 50), Color.FromBytes(255, 196, 40), 25f * s));
        list.Add(new UiDrawCommand(UiDrawKind.Text, V(240, 140), V(600, 80), ink, Text: "LEVEL 12", FontSize: 60f * s, OutlineColor: Color.White, OutlineWidth: 4f * s));
        list.Add(new UiDrawCommand(UiDrawKind.Rect, V(760, 250), V(290, 100), new Color(0f, 0f, 0f, 0.35f), 50f * s));
        list.Add(new UiDrawCommand(UiDrawKind.Sprite, V(770, 260), V(80, 80), Color.White, Sprite: Coin));
        list.Add(new UiDrawCommand(UiDrawKind.Text, V(860, 250), V(180, 100), Color.White, Text: "1,250", FontSize: 56f * s, Align: TextAlign.Left));
        list.Add(new UiDrawCommand(UiDrawKind.Text, V(90, 1600), V(900, 120), Color.White, Text: "HOLD TO ROLL", FontSize: 90f * s, OutlineColor: ink, OutlineWidth: 6f * s));
    }

    private static Sprite MakeCoin()
    {
        const int n = 64;
        var rgba = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f));
                var i = ((y * n) + x) * 4;
                var inside = Math.Clamp((n / 2f) - d, 0f, 1f);
                var rim = d > n * 0.36f;
                rgba[i] = 255;
                rgba[i + 1] = (byte)(rim ? 170 : 210);
                rgba[i + 2] = (byte)(rim ? 20 : 60);
                rgba[i + 3] = (byte)(inside * 255);
            }
        }
        return new Sprite("Coin", n, n, rgba);
    }
}
