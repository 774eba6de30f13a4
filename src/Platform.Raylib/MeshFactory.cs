using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>Meshes raylib does not generate the way the renderer needs them.</summary>
internal static unsafe class MeshFactory
{
    /// <summary>A mesh with room for its vertices (position, normal, texture coordinate) and indexed triangles, in raylib's memory so raylib frees it.</summary>
    private static Mesh Allocate(int vertexCount, int triangleCount) => new()
    {
        VertexCount = vertexCount,
        TriangleCount = triangleCount,
        Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        Indices = (ushort*)MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
    };

    /// <summary>
    /// A UV sphere of diameter 1 with shared, indexed vertices: a software GL shades each vertex
    /// once instead of once per triangle corner, which is most of a thousand balls' cost.
    /// </summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var vertexCount = (rings + 1) * (slices + 1);
        var triangleCount = 2 * rings * slices;
        var mesh = Allocate(vertexCount, triangleCount);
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

    /// <summary>
    /// A cylinder of diameter 1 standing on its base from y 0 to 1, as raylib's own stands, with
    /// shared, indexed vertices and one band of side: raylib's cylinder has eight bands and no vertex
    /// shared, over a thousand vertices, and a level's ring under each of hundreds of loose balls
    /// made its course cost more to draw than everything else in the frame.
    /// </summary>
    public static Mesh Cylinder(int slices)
    {
        var ring = slices + 1;
        var vertexCount = 4 * ring + 2;
        var triangleCount = 4 * slices;
        var mesh = Allocate(vertexCount, triangleCount);
        var v = 0;
        void Vertex(float x, float y, float z, float nx, float ny, float nz, float u, float w)
        {
            mesh.Vertices[(v * 3) + 0] = x;
            mesh.Vertices[(v * 3) + 1] = y;
            mesh.Vertices[(v * 3) + 2] = z;
            mesh.Normals[(v * 3) + 0] = nx;
            mesh.Normals[(v * 3) + 1] = ny;
            mesh.Normals[(v * 3) + 2] = nz;
            mesh.TexCoords[(v * 2) + 0] = u;
            mesh.TexCoords[(v * 2) + 1] = w;
            v++;
        }
        // The side's bottom and top rings, facing out; then each cap's ring, facing up or down, and its centre.
        for (var y = 0; y <= 1; y++)
        {
            for (var j = 0; j <= slices; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / slices);
                Vertex(cos * 0.5f, y, sin * 0.5f, cos, 0f, sin, j / (float)slices, y);
            }
        }
        for (var y = 0; y <= 1; y++)
        {
            var ny = y == 0 ? -1f : 1f;
            for (var j = 0; j <= slices; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / slices);
                Vertex(cos * 0.5f, y, sin * 0.5f, 0f, ny, 0f, 0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f));
            }
        }
        var bottomCentre = v;
        Vertex(0f, 0f, 0f, 0f, -1f, 0f, 0.5f, 0.5f);
        var topCentre = v;
        Vertex(0f, 1f, 0f, 0f, 1f, 0f, 0.5f, 0.5f);
        var k = 0;
        void Triangle(int a, int b, int c)
        {
            mesh.Indices[k++] = (ushort)a;
            mesh.Indices[k++] = (ushort)b;
            mesh.Indices[k++] = (ushort)c;
        }
        // Counter-clockwise seen from outside, as raylib's own meshes wind.
        for (var j = 0; j < slices; j++)
        {
            var (b0, b1, t0, t1) = (j, j + 1, ring + j, ring + j + 1);
            Triangle(b0, t0, b1);
            Triangle(b1, t0, t1);
            Triangle(bottomCentre, (2 * ring) + j, (2 * ring) + j + 1);
            Triangle(topCentre, (3 * ring) + j + 1, (3 * ring) + j);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
