using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>Meshes raylib does not generate the way the renderer needs them.</summary>
internal static unsafe class MeshFactory
{
    /// <summary>
    /// A UV sphere of diameter 1 with shared, indexed vertices: a software GL shades each vertex
    /// once instead of once per triangle corner, which is most of a thousand balls' cost.
    /// </summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var vertexCount = (rings + 1) * (slices + 1);
        var triangleCount = 2 * rings * slices;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };
        var v = 0;
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= slices; j++)
            {
                var phi = MathF.Tau * j / slices;
                var n = (X: MathF.Sin(theta) * MathF.Cos(phi), Y: MathF.Cos(theta), Z: MathF.Sin(theta) * MathF.Sin(phi));
                mesh.Normals[(v * 3) + 0] = n.X;
                mesh.Normals[(v * 3) + 1] = n.Y;
                mesh.Normals[(v * 3) + 2] = n.Z;
                mesh.Vertices[(v * 3) + 0] = n.X * 0.5f;
                mesh.Vertices[(v * 3) + 1] = n.Y * 0.5f;
                mesh.Vertices[(v * 3) + 2] = n.Z * 0.5f;
                mesh.TexCoords[(v * 2) + 0] = j / (float)slices;
                mesh.TexCoords[(v * 2) + 1] = i / (float)rings;
                v++;
            }
        }
        var k = 0;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = (ushort)((i * (slices + 1)) + j);
                var b = (ushort)(a + slices + 1);
                var c = (ushort)(b + 1);
                var d = (ushort)(a + 1);
                // Counter-clockwise seen from outside, as raylib's own meshes wind.
                mesh.Indices[k++] = a;
                mesh.Indices[k++] = c;
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = a;
                mesh.Indices[k++] = d;
                mesh.Indices[k++] = c;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
