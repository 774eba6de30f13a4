using System.Numerics;
using System.Runtime.Intrinsics;

namespace OrbLegion.Platform;

/// <summary>
/// The world boxes of a group of the colliders that take part this step (those on a rigid body, the
/// static ones, or the triggers of either), laid out for a wide compare against a collider's box,
/// with what the pair tests read of each collider beside them. A collider's box is tested against
/// every one of them: for the few triggers of a course that is cheaper than a walk down Jitter2's
/// tree, and it sees each collider where its transform is now. An army of trigger balls among as
/// many boxes would make that a million tests a step, so a crowded group is laid out in a
/// <see cref="BoxGrid"/> first.
/// </summary>
internal sealed class ColliderBoxes
{
    public Collider[] Colliders = new Collider[64];
    public PhysicsBody[] Bodies = new PhysicsBody[64];
    public int[] Ids = new int[64];
    public int[] Layers = new int[64];
    public bool[] IsTrigger = new bool[64];
    public bool[] Changed = new bool[64];

    /// <summary>A sphere's centre and radius; a radius of 0 for a box.</summary>
    public (Vector3 Centre, float Radius)[] Spheres = new (Vector3, float)[64];
    public float[] MinX = new float[64], MinY = new float[64], MinZ = new float[64];
    public float[] MaxX = new float[64], MaxY = new float[64], MaxZ = new float[64];
    public int Count;
    public readonly BoxGrid Grid = new();

    public void Add(Collider c, PhysicsBody body, in ColliderGeometry g, int layer, bool trigger, bool changed)
    {
        Add(c, body, layer, trigger, changed, g.IsBox ? default : (g.Center, g.Radius), g.Min, g.Max);
    }

    private void Add(Collider c, PhysicsBody body, int layer, bool trigger, bool changed, (Vector3, float) sphere, Vector3 min, Vector3 max)
    {
        // Room for this box and for the lanes that PadLanes fills after the last one.
        if (Count + 1 + Vector256<float>.Count > MinX.Length)
        {
            var size = MinX.Length * 2;
            Array.Resize(ref Colliders, size);
            Array.Resize(ref Bodies, size);
            Array.Resize(ref Ids, size);
            Array.Resize(ref Layers, size);
            Array.Resize(ref IsTrigger, size);
            Array.Resize(ref Changed, size);
            Array.Resize(ref Spheres, size);
            Array.Resize(ref MinX, size);
            Array.Resize(ref MinY, size);
            Array.Resize(ref MinZ, size);
            Array.Resize(ref MaxX, size);
            Array.Resize(ref MaxY, size);
            Array.Resize(ref MaxZ, size);
        }
        Colliders[Count] = c;
        Bodies[Count] = body;
        Ids[Count] = c.Id;
        Layers[Count] = layer;
        IsTrigger[Count] = trigger;
        Changed[Count] = changed;
        Spheres[Count] = sphere;
        MinX[Count] = min.X;
        MinY[Count] = min.Y;
        MinZ[Count] = min.Z;
        MaxX[Count] = max.X;
        MaxY[Count] = max.Y;
        MaxZ[Count] = max.Z;
        Count++;
    }

    /// <summary>Takes in the triggers of <paramref name="group"/>, as they are there, with the lanes after them filled.</summary>
    public void AddTriggersOf(ColliderBoxes group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (!group.IsTrigger[i])
            {
                continue;
            }
            Add(group.Colliders[i], group.Bodies[i], group.Layers[i], trigger: true, group.Changed[i], group.Spheres[i],
                new Vector3(group.MinX[i], group.MinY[i], group.MinZ[i]), new Vector3(group.MaxX[i], group.MaxY[i], group.MaxZ[i]));
        }
        PadLanes();
    }

    /// <summary>Fills the lanes after the last box with boxes that overlap nothing, so the wide loop needs no tail.</summary>
    public void PadLanes()
    {
        for (var i = Count; i < Count + Vector256<float>.Count; i++)
        {
            MinX[i] = MinY[i] = MinZ[i] = float.PositiveInfinity;
            MaxX[i] = MaxY[i] = MaxZ[i] = float.NegativeInfinity;
        }
    }

    public void Clear()
    {
        Array.Clear(Colliders, 0, Count);
        Array.Clear(Bodies, 0, Count);
        Count = 0;
        Grid.Clear();
    }
}
