using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Every instance of one mesh on one kind of surface with one finish this frame, with its world
/// matrix and its material colour: the renderer draws a batch in one instanced call whatever the
/// materials.
/// </summary>
public sealed class InstanceBatch(PrimitiveMesh mesh, MaterialSurface surface, MaterialFinish finish = MaterialFinish.Plain, Color accent = default)
{
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private Color[] _colors = new Color[64];

    public PrimitiveMesh Mesh { get; } = mesh;
    public MaterialSurface Surface { get; } = surface;

    /// <summary>The finish every material of the batch shares, and its accent colour.</summary>
    public MaterialFinish Finish { get; } = finish;

    public Color Accent { get; } = accent;
    public int Count { get; private set; }

    /// <summary>How many different materials fed this batch this frame.</summary>
    public int MaterialCount { get; internal set; }

    public ReadOnlySpan<Matrix4x4> Transforms => _transforms.AsSpan(0, Count);
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        MaterialCount = 0;
    }

    public void Add(in Matrix4x4 transform, Color color)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, Count * 2);
            Array.Resize(ref _colors, Count * 2);
        }
        _transforms[Count] = transform;
        _colors[Count] = color;
        Count++;
    }

    /// <summary>Orders the instances far to near from <paramref name="eye"/>, as blending needs.</summary>
    public void SortBackToFront(Vector3 eye)
    {
        var keys = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            keys[i] = -Vector3.DistanceSquared(_transforms[i].Translation, eye);
        }
        var order = Enumerable.Range(0, Count).ToArray();
        Array.Sort(keys, order);
        var t = _transforms[..Count];
        var c = _colors[..Count];
        for (var i = 0; i < Count; i++)
        {
            _transforms[i] = t[order[i]];
            _colors[i] = c[order[i]];
        }
    }
}
