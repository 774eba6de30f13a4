using System.Diagnostics;
using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Benchmarks;

// The ball renderer against the plain way: the engine's frame of a field of balls and nothing
// else, beside raylib drawing the same balls as instanced 16 x 16 sphere meshes with a lit
// shader, one call per colour, in turns in the same window.
public sealed partial class GameBench
{
    private static readonly int[] FieldSizes = [1000, 5000, 10000];
    private const float FieldBall = 0.6f;
    private const float FieldFieldOfView = 55f;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    private static void BallRenderer(TextWriter output, DesktopHost host)
    {
        using var plain = new PlainInstancedSpheres();
        var materials = CourseLab.BallMaterials();
        foreach (var count in FieldSizes)
        {
            var field = Field(count);
            var (eye, target) = FieldView(field);
            host.Load(scene => BuildField(scene, field, materials, eye, target));
            host.Step(FrameDelta);

            // The plain program keeps its balls by colour, ready for one call each.
            var worlds = new Matrix4x4[count];
            var groups = new (Color Color, int Count)[materials.Length];
            var k = 0;
            for (var m = 0; m < materials.Length; m++)
            {
                var n = 0;
                for (var i = m; i < count; i += materials.Length)
                {
                    worlds[k++] = Matrix4x4.CreateScale(FieldBall) * Matrix4x4.CreateTranslation(field[i]);
                    n++;
                }
                groups[m] = (materials[m].Color, n);
            }

            var engine = new List<double>();
            var plainTimes = new List<double>();
            for (var round = -1; round < Rounds; round++)
            {
                var e = TimeFrames(() => host.Step(FrameDelta));
                var p = TimeFrames(() => plain.Frame(eye, target, FieldFieldOfView, worlds, groups));
                if (round >= 0)
                {
                    engine.Add(e);
                    plainTimes.Add(p);
                }
            }
            var engineMs = Measure.Median(engine) * 1000.0;
            var plainMs = Measure.Median(plainTimes) * 1000.0;
            var stats = host.Renderer.Stats;
            Measure.Line(output, $"balls {count}: engine frame ({stats.SphereDrawCalls} ball calls, {stats.DrawCalls} in all)", engineMs, "ms");
            Measure.Line(output, $"balls {count}: plain raylib frame ({groups.Length} calls of {plain.VerticesPerBall} vertices a ball)", plainMs, "ms");
            Measure.Line(output, $"balls {count}: speed-up plain / engine", plainMs / engineMs, "x");
            Measure.Line(output, $"balls {count}: engine fps", 1000.0 / engineMs, "fps");
            if (count == FieldSizes[^1])
            {
                output.WriteLine(engineMs <= FrameBudgetMs
                    ? FormattableString.Invariant($"balls {count}: the renderer holds 60 fps")
                    : FormattableString.Invariant($"balls {count}: the renderer does NOT hold 60 fps"));
            }
        }
    }

    /// <summary>
    /// A hexagonal pack of <paramref name="count"/> balls resting on y 0, no two touching, in a
    /// rectangle 2.2 times as deep as wide that grows with the count, so the screen it covers stays alike.
    /// </summary>
    private static Vector3[] Field(int count)
    {
        var spacing = FieldBall * 1.1f;
        var rowStep = spacing * 0.8660254f;
        var width = MathF.Sqrt(count * spacing * rowStep / 2.2f);
        var columns = Math.Max(1, (int)(width / spacing));
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var x = ((column + ((row & 1) * 0.5f)) * spacing) - (width / 2f);
            points[i] = new Vector3(x, FieldBall / 2f, row * rowStep);
        }
        return points;
    }

    /// <summary>A camera high behind the field, tilted down so the whole field fills the portrait frame.</summary>
    private static (Vector3 Eye, Vector3 Target) FieldView(Vector3[] field)
    {
        var depth = field[^1].Z;
        return (new Vector3(0f, depth * 0.8f, -depth * 0.4f), new Vector3(0f, 0f, depth * 0.45f));
    }

    private static void BuildField(Scene scene, Vector3[] field, Material[] materials, Vector3 eye, Vector3 target)
    {
        CourseLab.AddSun(scene);
        var root = scene.CreateObject("Field").Transform;
        for (var i = 0; i < field.Length; i++)
        {
            var go = scene.CreateObject("Ball", root);
            go.Transform.Position = field[i];
            go.Transform.LocalScale = new Vector3(FieldBall);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = materials[i % materials.Length];
        }
        CourseLab.AddCamera(scene, eye, target, FieldFieldOfView);
    }

    /// <summary>Seconds per frame: at least a few frames and a quarter of a second, after two unmeasured.</summary>
    private static double TimeFrames(Action frame)
    {
        frame();
        frame();
        var sw = Stopwatch.StartNew();
        var frames = 0;
        while (frames < 5 || sw.Elapsed.TotalSeconds < 0.25)
        {
            frame();
            frames++;
        }
        return sw.Elapsed.TotalSeconds / frames;
    }
}
