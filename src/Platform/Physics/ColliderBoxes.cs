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
    public float[] MinX = new float[64], MinY = new float[64], MinZ = new float[64];
    public float[] MaxX = new float[64], MaxY = new float[64], MaxZ = new float[64];
    public int Count;
    public readonly BoxGrid Grid = new();

    public void Add(Collider c, PhysicsBody body, in ColliderGeometry g, int layer, bool trigger, bool changed)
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
        MinX[Count] = g.Min.X;
        MinY[Count] = g.Min.Y;
        MinZ[Count] = g.Min.Z;
        MaxX[Count] = g.Max.X;
        MaxY[Count] = g.Max.Y;
        MaxZ[Count] = g.Max.Z;
        Count++;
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
