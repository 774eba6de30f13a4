using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Every blob shadow of a frame as a triangle in one dynamic vertex buffer and one draw. A software
/// GL pays a fixed cost per instance, which a thousand shadows would otherwise pay again. The
/// buffers take turns, so that refilling one never waits for a frame still drawing from it.
/// </summary>
internal sealed unsafe class ShadowBatch : IDisposable
{
    private readonly Shader _shader;
    private readonly int _softnessLoc;
    private Raylib_cs.Material _material;
    private const int Buffers = 3;

    private static readonly Vector2[] Corners = [new(0f, 1f), new(-0.8660254f, -0.5f), new(0.8660254f, -0.5f)];

    private readonly Mesh[] _meshes = new Mesh[Buffers];
    private readonly int[] _capacities = new int[Buffers];
    private int _turn;

    public ShadowBatch()
    {
        _shader = LoadShaderFromMemory(Shaders.ShadowBatchVertex, Shaders.ShadowBatchFragment);
        _softnessLoc = GetShaderLocation(_shader, "softness");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        for (var i = 0; i < Buffers; i++)
        {
            _meshes[i] = Allocate(1024);
            _capacities[i] = 1024;
        }
    }

    public void Draw(IReadOnlyList<BlobShadow> shadows, float softness)
    {
        var n = Math.Min(shadows.Count, ushort.MaxValue / 3);
        if (n == 0)
        {
            return;
        }
        _turn = (_turn + 1) % Buffers;
        if (n > _capacities[_turn])
        {
            UnloadMesh(_meshes[_turn]);
            _capacities[_turn] = Math.Min(ushort.MaxValue / 3, Math.Max(n, _capacities[_turn] * 2));
            _meshes[_turn] = Allocate(_capacities[_turn]);
        }
        var mesh = _meshes[_turn];
        var v = mesh.Vertices;
        var c = mesh.Colors;
        for (var i = 0; i < n; i++)
        {
            // One triangle around each disc: half the triangles of a quad, and triangles are
            // what a software GL's setup pays for.
            var s = shadows[i];
            var r = s.Diameter / 2f;
            var p = s.Position;
            var k = i * 9;
            for (var j = 0; j < 3; j++)
            {
                v[k + (j * 3) + 0] = p.X + (2f * r * Corners[j].X);
                v[k + (j * 3) + 1] = p.Y;
                v[k + (j * 3) + 2] = p.Z + (2f * r * Corners[j].Y);
            }
            var alpha = (byte)Math.Clamp((int)(s.Opacity * 255f), 0, 255);
            for (var j = 0; j < 3; j++)
            {
                c[(i * 12) + (j * 4) + 3] = alpha;
            }
        }
        UpdateMeshBuffer(mesh, 0, v, n * 9 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 3, c, n * 12, 0);
        SetShaderValue(_shader, _softnessLoc, softness, ShaderUniformDataType.Float);
        var drawn = mesh;
        drawn.TriangleCount = n;
        // The quads are not mirrored like the meshes' model space; draw both faces.
        Rlgl.DisableBackfaceCulling();
        DrawMesh(drawn, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
    }

    private static Mesh Allocate(int discs)
    {
        var mesh = new Mesh
        {
            VertexCount = discs * 3,
            TriangleCount = discs,
            Vertices = (float*)MemAlloc((uint)(discs * 9 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(discs * 6 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(discs * 12)),
            Indices = (ushort*)MemAlloc((uint)(discs * 3 * sizeof(ushort))),
        };
        for (var i = 0; i < discs; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // The disc of radius 1 in texture units sits inscribed in the triangle.
                mesh.TexCoords[(i * 6) + (j * 2) + 0] = 0.5f + Corners[j].X;
                mesh.TexCoords[(i * 6) + (j * 2) + 1] = 0.5f + Corners[j].Y;
                mesh.Indices[(i * 3) + j] = (ushort)((i * 3) + j);
            }
            for (var j = 0; j < 12; j++)
            {
                mesh.Colors[(i * 12) + j] = 0;
            }
        }
        UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
        }
        UnloadShader(_shader);
    }
}
