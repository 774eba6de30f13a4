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
    public void A_host_reports_this_machines_memory_unless_a_test_gives_its_own()
    {
        var machine = new HeadlessHost(_ => { }).Services.Get<DeviceInfo>();
        Assert.True(machine.SystemMemoryMB > 64);
        Assert.Equal(0, machine.GraphicsMemoryMB);
        if (File.Exists("/proc/meminfo"))
        {
            Assert.Equal(DeviceInfo.ParseMemTotal(File.ReadAllText("/proc/meminfo")), machine.SystemMemoryMB);
        }

        var small = new HeadlessHost(_ => { }, configure: b => b.Set(new DeviceInfo(3072, 512))).Services.Get<DeviceInfo>();
        Assert.Equal(3072, small.SystemMemoryMB);
        Assert.Equal(512, small.GraphicsMemoryMB);
    }
}
