using System.Text;

namespace OrbLegion.Platform;

/// <summary>
/// Where a run stands, as one number: FNV-1a (64 bits) over the world position of every live
/// object in scene order (roots in order, depth first, inactive ones too; x, y and z as their
/// IEEE bits), then over every stored value in ordinal key order (the key's UTF-8 bytes, a zero
/// byte, the value's four bytes). The two parts are kept on their own as well, to tell which of
/// them changed.
/// </summary>
public readonly record struct RunHash(ulong Value, ulong Positions, int Objects, ulong Stored)
{
    // FNV-1a's own constants, for the run's trail too.
    internal const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The scene as it stands, with its host's stored values.</summary>
    public static RunHash Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Of(scene, scene.Host.Get<IPreferenceStore>());
    }

    public static RunHash Of(Scene scene, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var (positions, objects) = PositionsOf(scene);
        var stored = store.Snapshot().OrderBy(v => v.Key, StringComparer.Ordinal).ToList();
        return new RunHash(AddStored(positions, stored), positions, objects, AddStored(Offset, stored));
    }

    /// <summary>The positions part alone, and the number of live objects it covers.</summary>
    public static (ulong Hash, int Objects) PositionsOf(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var positions = Offset;
        var objects = 0;
        foreach (var gameObject in scene.EnumerateDepthFirst())
        {
            var p = gameObject.Transform.Position;
            positions = Add(positions, BitConverter.SingleToUInt32Bits(p.X));
            positions = Add(positions, BitConverter.SingleToUInt32Bits(p.Y));
            positions = Add(positions, BitConverter.SingleToUInt32Bits(p.Z));
            objects++;
        }
        return (positions, objects);
    }

    /// <summary>Sixteen lowercase hex digits, as the replay file and the tools write a hash.</summary>
    public static string Hex(ulong value) => ReplayText.Hash(value);

    public override string ToString() => Hex(Value);

    private static ulong AddStored(ulong hash, List<KeyValuePair<string, int>> stored)
    {
        foreach (var (key, value) in stored)
        {
            foreach (var b in Encoding.UTF8.GetBytes(key))
            {
                hash = (hash ^ b) * Prime;
            }
            hash = (hash ^ 0) * Prime;
            hash = Add(hash, unchecked((uint)value));
        }
        return hash;
    }

    private static ulong Add(ulong hash, uint word) => Fold(hash, word, 4);

    /// <summary><paramref name="hash"/> with the low <paramref name="bytes"/> bytes of <paramref name="word"/> folded in, little-endian, a byte at a time, as FNV-1a is defined.</summary>
    internal static ulong Fold(ulong hash, ulong word, int bytes)
    {
        for (var i = 0; i < bytes; i++)
        {
            hash = (hash ^ ((word >> (8 * i)) & 0xFF)) * Prime;
        }
        return hash;
    }
}
