namespace OrbLegion.Platform.Tests.Outside;

public class DeviceInfoTests
{
    [Theory]
    [InlineData("MemTotal:       24680960 kB\nMemFree:        23700000 kB\n", 24102)]
    [InlineData("MemFree:  1000 kB\nMemTotal:  3145728 kB\n", 3072)]
    [InlineData("MemTotal: 2048 MB\n", 2048)]
    [InlineData("  MemTotal:\t 1048576 kB", 1024)]
    public void MemTotal_is_read_in_megabytes(string meminfo, int megabytes) => Assert.Equal(megabytes, DeviceInfo.ParseMemTotal(meminfo));

    [Theory]
    [InlineData("")]
    [InlineData("MemFree: 100 kB\n")]
    [InlineData("MemTotal: lots kB\n")]
    [InlineData("MemTotal: 100 parsecs\n")]
    [InlineData("MemTotal:\n")]
    public void A_meminfo_without_a_readable_total_gives_none(string meminfo) => Assert.Null(DeviceInfo.ParseMemTotal(meminfo));

    [Fact]
    public void The_system_memory_is_this_machines()
    {
        Assert.True(DeviceInfo.SystemMemoryMB > 64);
        if (File.Exists("/proc/meminfo"))
        {
            Assert.Equal(DeviceInfo.ParseMemTotal(File.ReadAllText("/proc/meminfo")), DeviceInfo.SystemMemoryMB);
        }
    }
}
