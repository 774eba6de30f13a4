using System.Diagnostics;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_written_are_read_back_by_a_new_store_and_absent_keys_read_zero()
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        Assert.Equal(0, store.GetInt("levelID"));
        store.SetInt("levelID", 3);
        store.SetInt("CoinCount", -250);
        store.SetInt("Sound", 1);
        store.SetInt("Sound", 0);
        store.SetInt("quote \" and \\ and ünïcode", int.MinValue);

        var again = new FilePreferenceStore(PrefsPath, _log);
        Assert.Equal(3, again.GetInt("levelID"));
        Assert.Equal(-250, again.GetInt("CoinCount"));
        Assert.Equal(0, again.GetInt("Sound"));
        Assert.True(again.HasKey("Sound"));
        Assert.Equal(int.MinValue, again.GetInt("quote \" and \\ and ünïcode"));
        Assert.Equal(0, again.GetInt("Vibration"));
        Assert.Empty(_log.Warnings);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_a_restart()
    {
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.DeleteKey("a");
        Assert.False(new FilePreferenceStore(PrefsPath, _log).HasKey("a"));
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        new FilePreferenceStore(PrefsPath, _log).SetInt("a", 1);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"levelID\": 3, \"CoinC", "not JSON")]
    [InlineData("levelID=3", "not JSON")]
    [InlineData("[1, 2, 3]", "expected an object")]
    [InlineData("{\"levelID\": {\"nested\": 1}}", "levelID")]
    [InlineData("{\"levelID\": 1.5}", "levelID")]
    [InlineData("{\"levelID\": \"3\"}", "levelID")]
    [InlineData("{\"CoinCount\": 99999999999}", "CoinCount")]
    [InlineData("{\"Sound\": true}", "Sound")]
    public void A_bad_file_is_kept_aside_with_one_warning_and_the_store_starts_from_defaults(string content, string reason)
    {
        File.WriteAllText(PrefsPath, content);
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 30, 5, TimeSpan.Zero));
        var store = new FilePreferenceStore(PrefsPath, _log, clock);

        Assert.Empty(store.Snapshot());
        var aside = PrefsPath + ".bad-20261223T103005Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);
        Assert.Contains(reason, warning);

        // Values written afterwards persist, and the next start is quiet.
        store.SetInt("levelID", 2);
        var again = new FilePreferenceStore(PrefsPath, _log, clock);
        Assert.Equal(2, again.GetInt("levelID"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 10, 30, 5, TimeSpan.Zero));
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(PrefsPath, _log, clock);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(PrefsPath, _log, clock);
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad-20261223T103005Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".bad-20261223T103005Z-1"));
    }

    [Fact]
    public void A_failed_write_keeps_the_values_in_memory_and_warns_once()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            // Root writes through read-only folders; the failure cannot be staged.
            return;
        }
        var store = new FilePreferenceStore(PrefsPath, _log);
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            store.SetInt("a", 1);
            store.SetInt("a", 2);
            Assert.Equal(2, store.GetInt("a"));
            Assert.Single(_log.Warnings);
        }
        finally
        {
            File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void A_writer_killed_in_the_middle_of_writing_never_leaves_an_unreadable_file()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "OrbLegion.PrefsWriter.dll");
        for (var round = 0; round < 6; round++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [writer, PrefsPath])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Wait until it is writing, then let it run for a varying while before the kill.
            Assert.Equal("writing", process.StandardOutput.ReadLine());
            Thread.Sleep(5 + (round * 13));
            process.Kill();
            process.WaitForExit();

            var log = new DebugLog();
            var store = new FilePreferenceStore(PrefsPath, log);
            Assert.Empty(log.Warnings);
            Assert.True(store.GetInt("counter") >= 50);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
