using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Draws a scene's render data into the portrait frame: sky, lit instanced meshes, blob shadows,
/// water, particles, world text, then the screen overlay. Needs an open window.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderFrame _frame = new();
    private readonly FontCache _fonts;
    private readonly Dictionary<PrimitiveMesh, Mesh> _meshes = [];
    private readonly Mesh _waterMesh;
    private readonly ShaderProgram _lit;
    private readonly ShadowBatch _shadows = new();
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _impostor;
    private readonly ShaderProgram _matte;
    private readonly Mesh _quad;
    private Matrix4x4[] _oddSpheres = new Matrix4x4[16];

    // A cylinder's sides for its radius on the screen: a polygon of n sides strays r (1 - cos(pi / n))
    // from its circle, under a third of a pixel for each of these below its bound.
    private const int FineSides = 20;
    private const int CoarseSides = 12;
    private const float CoarseBelowPixels = 10f;
    private const int CoarsestSides = 8;
    private const float CoarsestBelowPixels = 4f;
    private readonly Mesh _coarseCylinder;
    private readonly Mesh _coarsestCylinder;
    private Matrix4x4[] _coarse = new Matrix4x4[64];
    private Matrix4x4[] _coarsest = new Matrix4x4[64];
    private readonly int _waterTimeLoc;
    private readonly DebugDraw _debug = new();
    private readonly UiDrawList _ui = new();
    private Matrix4x4[] _packed = new Matrix4x4[1024];
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Matrix4x4 _viewProjection;
    private ViewFrustum _frustum;
    private readonly OutlinedTextCache _labels;
    private readonly List<(WorldText Text, Vector2 TopLeft, float Rendered, float Scale)> _worldLabels = [];
    private bool _disposed;

    public RaylibRenderer(DebugLog log, QualitySettings quality)
    {
        Quality = quality;
        _fonts = new FontCache(log);
        _labels = new OutlinedTextCache(_fonts);
        _meshes[PrimitiveMesh.Sphere] = MeshFactory.Sphere(16, 24);
        _meshes[PrimitiveMesh.Cube] = GenMeshCube(1f, 1f, 1f);
        _meshes[PrimitiveMesh.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[PrimitiveMesh.Cylinder] = MeshFactory.Cylinder(FineSides);
        _coarseCylinder = MeshFactory.Cylinder(CoarseSides);
        _coarsestCylinder = MeshFactory.Cylinder(CoarsestSides);
        _waterMesh = GenMeshPlane(1f, 1f, 32, 32);
        _lit = new ShaderProgram(Shaders.LitVertex, Shaders.LitFragment);
        _water = new ShaderProgram(Shaders.WaterVertex, Shaders.WaterFragment);
        _impostor = new ShaderProgram(Shaders.ImpostorVertex, Shaders.ImpostorFragment);
        _matte = new ShaderProgram(Shaders.MatteVertex, Shaders.MatteFragment);
        _quad = GenMeshPlane(1f, 1f, 1, 1);
        _waterTimeLoc = GetShaderLocation(_water.Shader, "time");
    }

    public QualitySettings Quality { get; }

    /// <summary>Where the portrait frame sits in the window; the host sets it every frame.</summary>
    public PortraitFrame Frame { get; set; } = new(0, 0, PortraitFrame.DesignWidth, PortraitFrame.DesignHeight);

    public int WindowHeight { get; set; } = PortraitFrame.DesignHeight;

    /// <summary>Debug shapes and the FPS and draw-call overlay (F3).</summary>
    public bool DebugDrawing { get; set; }

    /// <summary>Extra overlay commands after the UI's own (the render benchmark's panel), in frame pixels, y down.</summary>
    public Action<Scene, UiDrawList>? ExtraOverlay { get; set; }

    /// <summary>Leave out the screen overlay (the benchmark's bare comparison draws none).</summary>
    public bool DrawOverlay { get; set; } = true;

    public RenderStats Stats { get; } = new();

    /// <summary>Frame pixels per pixel of the screen the overlay was laid out for; 1 unless a replay plays in a window of another size.</summary>
    public float OverlayScale { get; set; } = 1f;

    public void Draw(Scene scene)
    {
        Stats.Reset();
        var camera = scene.GetService<CameraDirector>().MainCamera;
        var sky = camera?.Background ?? new Color(0.55f, 0.78f, 0.96f);
        if (camera is not null)
        {
            SetViewProjection(camera);
        }
        // The clear and the sky first, handed over at once: a software GL fills them, a good part
        // of the frame's pixels, while the scene is gathered.
        DrawSky(sky, camera);
        Submit();
        var start = WallClock.Provider.GetTimestamp();
        _frame.Collect(scene, Quality);
        Stats.CollectMs = WallClock.Provider.GetElapsedTime(start).TotalMilliseconds;
        var overlay = DrawOverlay;
        if (overlay)
        {
            _ui.Clear();
            scene.GetService<UiSystem>().FillDrawList(_ui);
            ExtraOverlay?.Invoke(scene, _ui);
            if (OverlayScale != 1f)
            {
                ScaleOverlay(OverlayScale);
            }
        }
        // Labels new this frame are rendered into their textures before the scene draws, so
        // that the frame's own target is bound again only once.
        PrepareTexts(overlay);
        if (camera is not null)
        {
            Draw3D(scene, camera, sky);
            DrawWorldTexts();
        }
        if (overlay)
        {
            PaintOverlay(_ui);
        }
        if (DebugDrawing)
        {
            DrawDebugOverlay();
        }
        _labels.EndFrame();
        _sprites.EndFrame();
    }

    /// <summary>Sends raylib's pending shapes and lets the GL start on everything so far.</summary>
    private static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        GlProbe.Flush();
    }

    private void SetViewProjection(Camera camera)
    {
        var f = Frame;
        var t = camera.Transform;
        _view = GlMath.View(t.Position, t.Forward, t.Up);
        _projection = GlMath.Perspective(camera.FieldOfView, f.Width / (float)Math.Max(1, f.Height), camera.NearClip, camera.FarClip);
        _viewProjection = _view * _projection;
        _frustum = new ViewFrustum(_viewProjection);
    }

    private void DrawSky(Color sky, Camera? camera)
    {
        var top = camera?.Sky?.Zenith ?? Color.Lerp(sky, new Color(0.25f, 0.5f, 0.95f), 0.35f);
        var horizon = camera?.Sky?.Horizon ?? Color.Lerp(sky, Color.White, 0.55f);
        var f = Frame;
        // Only the band above the horizon needs the gradient: a clear fills the rest for free,
        // and the ground covers it anyway.
        var bottom = f.Y + f.Height;
        if (camera is not null)
        {
            var t = camera.Transform;
            var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var view = GlMath.View(t.Position, t.Forward, t.Up);
                var projection = GlMath.Perspective(camera.FieldOfView, f.Width / (float)Math.Max(1, f.Height), camera.NearClip, camera.FarClip);
                var clip = Vector4.Transform(new Vector4(t.Position + (Vector3.Normalize(flat) * camera.FarClip), 1f), view * projection);
                if (clip.W > 0f)
                {
                    var y = f.Y + ((0.5f - (clip.Y / clip.W * 0.5f)) * f.Height);
                    bottom = (int)Math.Clamp(MathF.Ceiling(y) + 2f, f.Y, f.Y + f.Height);
                }
            }
        }
        BeginScissorMode(f.X, f.Y, f.Width, f.Height);
        ClearBackground(horizon.ToRaylib());
        EndScissorMode();
        if (bottom > f.Y)
        {
            // An opaque sky has nothing to mix with: without blending the GL need not read the
            // cleared samples back.
            var opaque = sky.A >= 1f;
            if (opaque)
            {
                Rlgl.DisableColorBlend();
            }
            DrawRectangleGradientV(f.X, f.Y, f.Width, bottom - f.Y, top.ToRaylib(), horizon.ToRaylib());
            if (opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
    }

    private void Draw3D(Scene scene, Camera camera, Color sky)
    {
        var f = Frame;
        var view = _view;
        var projection = _projection;

        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(f.X, WindowHeight - f.Y - f.Height, f.Width, f.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The mirrored view turns every triangle's winding around.
        Rlgl.SetCullFace(CullFront);

        var fogColor = camera.Sky?.Fog ?? Color.Lerp(sky, Color.White, 0.5f);
        var fogRange = camera.Sky is { } own ? new Vector2(own.FogStart, own.FogEnd) : new Vector2(camera.FarClip * 0.12f, camera.FarClip * 0.3f);
        _lit.SetLighting(_frame, sky, fogColor, fogRange);
        _water.SetLighting(_frame, sky, fogColor, fogRange);
        _impostor.SetLighting(_frame, sky, fogColor, fogRange);
        _matte.SetLighting(_frame, sky, fogColor, fogRange);
        var time = (float)scene.Time.RealTimeSinceStartup;
        SetShaderValue(_water.Shader, _waterTimeLoc, time, ShaderUniformDataType.Float);

        // Opaque surfaces have nothing to mix with; blending would make every covered sample
        // read the frame back.
        Rlgl.DisableColorBlend();
        foreach (var batch in _frame.Opaque)
        {
            if (batch.Mesh == PrimitiveMesh.Sphere)
            {
                // The balls cost the most to send and to fill: the course goes to the GL before
                // them, to be filled while they are sent, and they before the shadows and the
                // overlay are prepared.
                GlProbe.Flush();
                _impostor.SetFinish(batch.Finish, batch.Accent);
                _lit.SetFinish(batch.Finish, batch.Accent);
                Stats.SphereDrawCalls += DrawSpheres(batch.Transforms, batch.Colors);
                GlProbe.Flush();
            }
            else
            {
                DrawBatch(_meshes[batch.Mesh], _matte, batch.Transforms, batch.Colors);
            }
            Stats.Instances += batch.Count;
        }

        Rlgl.EnableColorBlend();
        _impostor.SetFinish(MaterialFinish.Plain, default);
        _lit.SetFinish(MaterialFinish.Plain, default);
        if (_frame.Particles.Count > 0)
        {
            DrawSpheres(_frame.Particles.Transforms, _frame.Particles.Colors);
            Stats.Particles = _frame.Particles.Count;
        }

        Rlgl.DisableDepthMask();
        if (_frame.Shadows.Count > 0)
        {
            DrawShadows();
        }
        foreach (var batch in _frame.Transparent)
        {
            var water = batch.Surface == MaterialSurface.Water;
            var mesh = water && batch.Mesh == PrimitiveMesh.Plane ? _waterMesh : _meshes[batch.Mesh];
            (water ? _water : _lit).SetFinish(batch.Finish, batch.Accent);
            // The waves lift the water's vertices by up to 0.115 above and below its plane.
            DrawBatch(mesh, water ? _water : _lit, batch.Transforms, batch.Colors, water ? 0.2f : 0f);
            Stats.Instances += batch.Count;
        }
        Rlgl.EnableDepthMask();

        if (DebugDrawing)
        {
            _debug.Clear();
            scene.DispatchDebugDraw(_debug);
            foreach (var s in _debug.Spheres)
            {
                DrawSphereWires(s.Center, s.Radius, 8, 12, s.Color.ToRaylib());
            }
        }
        EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private void DrawShadows()
    {
        var soft = Quality.Shadows == ShadowQuality.All;
        // A finer shadow resolution gives a tighter edge, as a sharper shadow map would.
        var edge = Quality.ShadowResolution switch
        {
            ShadowResolution.Low => 0.3f,
            ShadowResolution.Medium => 0.2f,
            ShadowResolution.High => 0.12f,
            _ => 0.08f,
        };
        var start = WallClock.Provider.GetTimestamp();
        _shadows.Draw(_frame.Shadows, soft ? edge + 0.45f : edge);
        Stats.ShadowMs = WallClock.Provider.GetElapsedTime(start).TotalMilliseconds;
        Stats.DrawCalls++;
        Stats.Shadows = _frame.Shadows.Count;
    }

    /// <summary>
    /// One instanced call for the instances that can show: most of a long course is behind the
    /// camera or beside the view, and a software GL would shade every vertex of it.
    /// <paramref name="margin"/> widens the bounds for a vertex shader that moves vertices.
    /// </summary>
    private void DrawBatch(Mesh mesh, ShaderProgram program, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors, float margin = 0f)
    {
        if (mesh.VaoId == _meshes[PrimitiveMesh.Cylinder].VaoId)
        {
            DrawCylinders(program, transforms, colors);
            return;
        }
        EnsurePacked(transforms.Length);
        var n = 0;
        for (var i = 0; i < transforms.Length; i++)
        {
            if (_frustum.MayShow(transforms[i], margin))
            {
                _packed[n++] = GlMath.PackInstance(transforms[i], colors[i]);
            }
        }
        Stats.Culled += transforms.Length - n;
        DrawPacked(mesh, program, _packed, n);
    }

    /// <summary>
    /// Cylinders that show, each with as many sides as its size on the screen needs: a level's
    /// rings under hundreds of loose balls are most of its course's vertices, and far down the course
    /// a ring a few pixels across looks the same with fewer sides, its outline within a third of a
    /// pixel of the round one's.
    /// </summary>
    private void DrawCylinders(ShaderProgram program, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        EnsurePacked(transforms.Length);
        if (_coarse.Length < transforms.Length)
        {
            _coarse = new Matrix4x4[Math.Max(transforms.Length, _coarse.Length * 2)];
            _coarsest = new Matrix4x4[_coarse.Length];
        }
        // Raylib's cylinder stands on its base; ours is centred.
        var pivot = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        var pixelsPerUnit = Frame.Height * 0.5f * _projection.M22;
        var vp = _viewProjection;
        int fine = 0, coarse = 0, coarsest = 0;
        for (var i = 0; i < transforms.Length; i++)
        {
            ref readonly var m = ref transforms[i];
            if (!_frustum.MayShow(m))
            {
                continue;
            }
            var packed = GlMath.PackInstance(pivot * m, colors[i]);
            // The round section lies across the local x and z axes; its radius in pixels at the centre's depth.
            var depth = (m.M41 * vp.M14) + (m.M42 * vp.M24) + (m.M43 * vp.M34) + vp.M44;
            var across = MathF.Max((m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33));
            var radius = depth > 0.01f ? 0.5f * MathF.Sqrt(across) * pixelsPerUnit / depth : float.MaxValue;
            if (radius < CoarsestBelowPixels)
            {
                _coarsest[coarsest++] = packed;
            }
            else if (radius < CoarseBelowPixels)
            {
                _coarse[coarse++] = packed;
            }
            else
            {
                _packed[fine++] = packed;
            }
        }
        Stats.Culled += transforms.Length - fine - coarse - coarsest;
        DrawPacked(_meshes[PrimitiveMesh.Cylinder], program, _packed, fine);
        DrawPacked(_coarseCylinder, program, _coarse, coarse);
        DrawPacked(_coarsestCylinder, program, _coarsest, coarsest);
    }

    private void DrawPacked(Mesh mesh, ShaderProgram program, Matrix4x4[] packed, int n)
    {
        if (n == 0)
        {
            return;
        }
        fixed (Matrix4x4* p = packed)
        {
            DrawMeshInstanced(mesh, program.Material, p, n);
        }
        Stats.DrawCalls++;
    }

    /// <summary>
    /// Round spheres as ray-cast quads in one call; a sphere squashed out of round is drawn as a
    /// mesh in a second call. Returns the calls made.
    /// </summary>
    private int DrawSpheres(ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<Color> colors)
    {
        var n = transforms.Length;
        EnsurePacked(n);
        var round = 0;
        var odd = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var m = ref transforms[i];
            if (!_frustum.MayShow(m))
            {
                Stats.Culled++;
                continue;
            }
            var sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
            var sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
            var sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
            var max = MathF.Max(sx, MathF.Max(sy, sz));
            if (MathF.Min(sx, MathF.Min(sy, sz)) >= max * 0.98f)
            {
                _packed[round++] = GlMath.PackInstance(m, colors[i]);
            }
            else
            {
                if (odd == _oddSpheres.Length)
                {
                    Array.Resize(ref _oddSpheres, odd * 2);
                }
                _oddSpheres[odd++] = GlMath.PackInstance(m, colors[i]);
            }
        }
        var calls = 0;
        if (round > 0)
        {
            // The quads turn to the camera, so their winding says nothing about facing.
            Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* p = _packed)
            {
                DrawMeshInstanced(_quad, _impostor.Material, p, round);
            }
            Rlgl.EnableBackfaceCulling();
            calls++;
        }
        if (odd > 0)
        {
            fixed (Matrix4x4* p = _oddSpheres)
            {
                DrawMeshInstanced(_meshes[PrimitiveMesh.Sphere], _lit.Material, p, odd);
            }
            calls++;
        }
        Stats.DrawCalls += calls;
        return calls;
    }

    private void EnsurePacked(int n)
    {
        if (_packed.Length < n)
        {
            _packed = new Matrix4x4[Math.Max(n, _packed.Length * 2)];
        }
    }

    /// <summary>A world point in window pixels, and its distance along the view; null behind the camera.</summary>
    private (Vector2 Pixel, float Depth)? Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W <= 0.01f)
        {
            return null;
        }
        var f = Frame;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2(f.X + ((ndc.X * 0.5f) + 0.5f) * f.Width, f.Y + ((0.5f - (ndc.Y * 0.5f)) * f.Height)), clip.W);
    }

    /// <summary>Where each world text lands on screen this frame, and its outlined label made ready.</summary>
    private void PrepareTexts(bool overlay)
    {
        _worldLabels.Clear();
        _fonts.PrepareLabels(LargestLabel(Frame.Height));
        if (_frame.Camera is { } camera)
        {
            var focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            var f = Frame;
            foreach (var text in _frame.Texts)
            {
                if (Project(text.WorldPosition) is not { } at)
                {
                    continue;
                }
                // A billboard's height on screen: world size over distance, through the lens, over
                // the frame's half height.
                var pixels = text.Size * focal / at.Depth * f.Height * 0.5f;
                // Under four pixels, to the half pixel, there is nothing to read.
                if (pixels < 3.75f)
                {
                    continue;
                }
                var rendered = LabelPixels(pixels, f.Height);
                var largest = LargestLabel(f.Height);
                var scale = pixels / rendered;
                var size = _fonts.MeasureLabel(text.Text, rendered, largest) * scale;
                var topLeft = at.Pixel - (size / 2f);
                // A label near the camera can be many times the frame's size, and off it: only what shows is drawn.
                var margin = (text.OutlineWidth * pixels) + 2f;
                if (topLeft.X - margin >= f.X + f.Width || topLeft.Y - margin >= f.Y + f.Height || topLeft.X + size.X + margin <= f.X || topLeft.Y + size.Y + margin <= f.Y)
                {
                    continue;
                }
                _worldLabels.Add((text, topLeft, rendered, scale));
                if (HasOutline(text.OutlineColor, text.OutlineWidth * rendered))
                {
                    _labels.Get(text.Text, rendered, text.Color, text.OutlineColor, text.OutlineWidth * rendered, largest);
                }
            }
        }
        if (!overlay)
        {
            return;
        }
        foreach (var c in _ui.Commands)
        {
            if (c.Kind == UiDrawKind.Text && !string.IsNullOrEmpty(c.Text) && c.FontSize > 0f && HasOutline(c.OutlineColor, c.OutlineWidth))
            {
                _labels.Get(c.Text, c.FontSize, c.Color, c.OutlineColor, c.OutlineWidth);
            }
        }
    }

    /// <summary>
    /// The size a world label is rendered at for a height of <paramref name="pixels"/> on the screen:
    /// one of a few steps, an eighth of an octave apart, the next one up, so that a label seen from a
    /// moving camera is rendered anew only now and then and drawn a little smaller; and no taller than
    /// a sixth of the frame, beyond which it is drawn larger from that, as a label rushing past the
    /// camera would otherwise be rendered into ever larger textures, frame after frame.
    /// </summary>
    internal static float LabelPixels(float pixels, int frameHeight)
    {
        var step = MathF.Ceiling((MathF.Log2(pixels) * LabelStepsPerOctave) - 0.001f);
        var stepped = MathF.Pow(2f, step / LabelStepsPerOctave);
        return MathF.Min(stepped, LargestLabel(frameHeight));
    }

    private static float LargestLabel(int frameHeight) => MathF.Max(32f, frameHeight / 6f);

    private const float LabelStepsPerOctave = 8f;

    private void DrawWorldTexts()
    {
        if (_worldLabels.Count == 0)
        {
            return;
        }
        BeginScissorMode(Frame.X, Frame.Y, Frame.Width, Frame.Height);
        var largest = LargestLabel(Frame.Height);
        foreach (var (text, topLeft, rendered, scale) in _worldLabels)
        {
            DrawOutlinedText(text.Text, topLeft, rendered, text.Color, text.OutlineColor, text.OutlineWidth * rendered, scale, largest);
        }
        EndScissorMode();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _sprites.Dispose();
        _labels.Dispose();
        _fonts.Dispose();
        foreach (var mesh in _meshes.Values)
        {
            UnloadMesh(mesh);
        }
        UnloadMesh(_waterMesh);
        UnloadMesh(_quad);
        UnloadMesh(_coarseCylinder);
        UnloadMesh(_coarsestCylinder);
        _impostor.Dispose();
        _matte.Dispose();
        _lit.Dispose();
        _shadows.Dispose();
        _water.Dispose();
    }

    /// <summary>An instanced shader with the raylib material that carries it, and its lighting uniforms.</summary>
    private sealed class ShaderProgram : IDisposable
    {
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _ambient;
        private readonly int _eye;
        private readonly int _sky;
        private readonly int _ground;
        private readonly int _fog;
        private readonly int _fogRange;
        private readonly int _finish;
        private readonly int _accent;
        private Lighting _lastLighting;
        private bool _lightingSet;
        private (MaterialFinish Finish, Color Accent) _lastFinish;

        public ShaderProgram(string vertex, string fragment)
        {
            Shader = LoadShaderFromMemory(vertex, fragment);
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
            _lightDir = GetShaderLocation(Shader, "lightDir");
            _lightColor = GetShaderLocation(Shader, "lightColor");
            _ambient = GetShaderLocation(Shader, "ambient");
            _eye = GetShaderLocation(Shader, "eye");
            _sky = GetShaderLocation(Shader, "skyColor");
            _ground = GetShaderLocation(Shader, "groundColor");
            _fog = GetShaderLocation(Shader, "fogColor");
            _fogRange = GetShaderLocation(Shader, "fogRange");
            _finish = GetShaderLocation(Shader, "finish");
            _accent = GetShaderLocation(Shader, "accent");
        }

        public Shader Shader { get; }
        public Raylib_cs.Material Material;

        public void SetLighting(RenderFrame frame, Color sky, Color fog, Vector2 fogRange)
        {
            var lighting = new Lighting(frame.LightDirection, frame.LightColor, frame.Ambient, frame.Eye, sky, fog, fogRange);
            // Most frames light the scene as the last one did; each uniform set switches programs.
            if (_lightingSet && lighting == _lastLighting)
            {
                return;
            }
            _lightingSet = true;
            _lastLighting = lighting;
            SetShaderValue(Shader, _lightDir, frame.LightDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _lightColor, new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _ambient, frame.Ambient, ShaderUniformDataType.Float);
            SetShaderValue(Shader, _eye, frame.Eye, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _sky, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _ground, new Vector3(0.55f, 0.5f, 0.45f), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fog, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        }

        /// <summary>The finish the next draws shade with (a program without finishes ignores it); set only when it changes.</summary>
        public void SetFinish(MaterialFinish finish, Color accent)
        {
            if (_finish < 0 || _lastFinish == (finish, accent))
            {
                return;
            }
            _lastFinish = (finish, accent);
            SetShaderValue(Shader, _finish, (int)finish, ShaderUniformDataType.Int);
            if (_accent >= 0)
            {
                SetShaderValue(Shader, _accent, new Vector3(accent.R, accent.G, accent.B), ShaderUniformDataType.Vec3);
            }
        }

        public void Dispose() => UnloadShader(Shader);

        private readonly record struct Lighting(Vector3 LightDir, Color LightColor, float Ambient, Vector3 Eye, Color Sky, Color Fog, Vector2 FogRange);
    }
}
