using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The plain way to draw many balls with raylib, as its instancing example teaches it: one sphere
/// mesh from <c>GenMeshSphere</c> (16 rings, 16 slices), a lit instancing shader, raylib's own
/// camera, and one <c>DrawMeshInstanced</c> per colour with the transforms as they are. The
/// yardstick the game benchmark holds the ball renderer against. Uses the window a
/// <see cref="DesktopHost"/> opened.
/// </summary>
public sealed unsafe class PlainInstancedSpheres : IDisposable
{
    public const int Rings = 16;
    public const int Slices = 16;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // One sun and an ambient term, per pixel, as the example's lighting shader does for its lights.
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = -lightDir;
            vec3 v = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            float specular = diffuse > 0.0 ? pow(max(dot(v, reflect(-l, n)), 0.0), 16.0) : 0.0;
            vec3 c = colDiffuse.rgb * (ambient + diffuse) + vec3(specular * 0.5);
            finalColor = vec4(pow(c, vec3(1.0 / 2.2)), colDiffuse.a);
        }
        """;

    private readonly Mesh _sphere = GenMeshSphere(0.5f, Rings, Slices);
    private readonly Shader _shader;
    private readonly int _viewPosLoc;
    private Raylib_cs.Material _material;
    private Matrix4x4[] _transforms = [];

    public PlainInstancedSpheres()
    {
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPosLoc = GetShaderLocation(_shader, "viewPos");
        SetShaderValue(_shader, GetShaderLocation(_shader, "lightDir"), RenderFrame.DefaultLightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, GetShaderLocation(_shader, "ambient"), 0.25f, ShaderUniformDataType.Float);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Vertices of the one sphere mesh, as raylib generates it (it shares none between triangles).</summary>
    public int VerticesPerBall => _sphere.VertexCount;

    /// <summary>
    /// One whole frame, swap included: the balls of each colour group seen from <paramref name="eye"/>.
    /// <paramref name="groups"/> holds, per colour, the count of the balls of that colour, which lie
    /// in that order in <paramref name="worlds"/> (world matrices, row vectors as System.Numerics writes them).
    /// </summary>
    public void Frame(Vector3 eye, Vector3 target, float fieldOfView, ReadOnlySpan<Matrix4x4> worlds, ReadOnlySpan<(Color Color, int Count)> groups)
    {
        // Raylib's matrices are column-major: each instance goes in transposed, once per frame, as
        // a program keeping System.Numerics transforms must hand them over.
        if (_transforms.Length < worlds.Length)
        {
            _transforms = new Matrix4x4[worlds.Length];
        }
        for (var i = 0; i < worlds.Length; i++)
        {
            _transforms[i] = Matrix4x4.Transpose(worlds[i]);
        }
        SetShaderValue(_shader, _viewPosLoc, eye, ShaderUniformDataType.Vec3);
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(140, 200, 250, 255));
        BeginMode3D(new Camera3D(eye, target, Vector3.UnitY, fieldOfView, CameraProjection.Perspective));
        var first = 0;
        fixed (Matrix4x4* p = _transforms)
        {
            foreach (var (color, count) in groups)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToRaylib();
                DrawMeshInstanced(_sphere, _material, p + first, count);
                first += count;
            }
        }
        EndMode3D();
        EndDrawing();
    }

    public void Dispose()
    {
        UnloadMesh(_sphere);
        // The material owns the shader and its map array.
        UnloadMaterial(_material);
    }
}
