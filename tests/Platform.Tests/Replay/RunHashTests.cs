using System.Numerics;

namespace OrbLegion.Platform.Tests;

/// <summary>The run's hash moves with one bit of any live object's position and with any stored value, and with nothing else.</summary>
public sealed class RunHashTests
{
    private static (HeadlessHost Host, GameObject Moved) Build()
    {
        GameObject moved = null!;
        var host = new HeadlessHost(s =>
        {
            var parent = s.CreateObject("parent");
            parent.Transform.Position = new Vector3(1f, 2f, 3f);
            moved = s.CreateObject("child", parent.Transform);
            s.CreateObject("hidden").SetActive(false);
        });
        host.Prefs.SetInt("b", 2);
        host.Prefs.SetInt("a", 1);
        return (host, moved);
    }

    [Fact]
    public void One_bit_of_a_position_changes_the_positions_and_a_stored_value_changes_the_stored_part()
    {
        var (host, moved) = Build();
        var before = RunHash.Of(host.Scene);
        Assert.Equal(3, before.Objects);
        Assert.Equal(before, RunHash.Of(host.Scene));

        var p = moved.Transform.Position;
        moved.Transform.Position = p with { X = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(p.X) + 1) };
        var nudged = RunHash.Of(host.Scene);
        Assert.NotEqual(before.Value, nudged.Value);
        Assert.NotEqual(before.Positions, nudged.Positions);
        Assert.Equal(before.Stored, nudged.Stored);

        host.Prefs.SetInt("a", 5);
        var stored = RunHash.Of(host.Scene);
        Assert.NotEqual(nudged.Value, stored.Value);
        Assert.Equal(nudged.Positions, stored.Positions);
        Assert.NotEqual(nudged.Stored, stored.Stored);
    }

    [Fact]
    public void The_order_values_were_stored_in_does_not_matter_and_a_destroyed_object_is_gone()
    {
        var (host, moved) = Build();
        var other = new MemoryPreferenceStore();
        other.SetInt("a", 1);
        other.SetInt("b", 2);
        Assert.Equal(RunHash.Of(host.Scene), RunHash.Of(host.Scene, other));

        host.Scene.Destroy(moved);
        host.Advance();
        Assert.Equal(2, RunHash.Of(host.Scene).Objects);
    }
}
