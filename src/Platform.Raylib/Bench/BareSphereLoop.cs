using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The yardstick for the renderer's benchmark: a plain raylib frame that draws the given spheres
/// with the renderer's own lit instancing shader and nothing else, no engine in between.
/// Uses the window a <see cref="DesktopHost"/> opened.
/// </summary>
public sealed unsafe class BareSphereLoop : IDisposable
{
    private readonly Mesh _quad = GenMeshPlane(1f, 1f, 1, 1);
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private Matrix4x4[] _packed = [];

    public BareSphereLoop()
    {
        _shader = LoadShaderFromMemory(Shaders.ImpostorVertex, Shaders.ImpostorFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_shader, "mvp");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightDir"), RenderFrame.DefaultLightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "ambient"), 0.45f, ShaderUniformDataType.Float);
        SetShaderValue(_shader, GetShaderLocation(_shader, "skyColor"), new Vector3(0.5f, 0.8f, 1f), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "fogRange"), new Vector2(120f, 300f), ShaderUniformDataType.Vec2);
    }

    /// <summary>One whole frame, swap included: the spheres seen from a camera pose.</summary>
    public void Frame(Vector3 eye, Vector3 target, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<Color> colors)
    {
        if (_packed.Length < worlds.Length)
        {
            _packed = new Matrix4x4[worlds.Length];
        }
        for (var i = 0; i < worlds.Length; i++)
        {
            _packed[i] = GlMath.PackInstance(worlds[i], colors[i]);
        }
        var frame = PortraitFrame.Fit(GetScreenWidth(), GetScreenHeight());
        SetShaderValue(_shader, GetShaderLocation(_shader, "eye"), eye, ShaderUniformDataType.Vec3);
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(140, 200, 250, 255));
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(frame.X, frame.Y, frame.Width, frame.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlMath.Perspective(55f, frame.Width / (float)frame.Height, 0.3f, 1000f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlMath.View(eye, Vector3.Normalize(target - eye), Vector3.UnitY)));
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* p = _packed)
        {
            DrawMeshInstanced(_quad, _material, p, worlds.Length);
        }
        EndMode3D();
        Rlgl.EnableBackfaceCulling();
        EndDrawing();
    }

    public void Dispose()
    {
        UnloadMesh(_quad);
        UnloadShader(_shader);
    }
}
