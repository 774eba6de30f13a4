using System.Diagnostics;
using System.Text.RegularExpressions;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    private readonly ManualTime _clock = new(new DateTimeOffset(2026, 12, 23, 10, 30, 5, TimeSpan.Zero));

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
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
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
        var store = new FilePreferenceStore(PrefsPath, _log, _clock);

        Assert.Empty(store.Snapshot());
        var aside = PrefsPath + ".bad-20261223T103005Z";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);
        Assert.Contains(reason, warning);

        // Values written afterwards persist, and the next start is quiet.
        store.SetInt("levelID", 2);
        var again = new FilePreferenceStore(PrefsPath, _log, _clock);
        Assert.Equal(2, again.GetInt("levelID"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new FilePreferenceStore(PrefsPath, _log, _clock);
        File.WriteAllText(PrefsPath, "second");
        _ = new FilePreferenceStore(PrefsPath, _log, _clock);
        Assert.Equal("first", File.ReadAllText(PrefsPath + ".bad-20261223T103005Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".bad-20261223T103005Z-1"));
    }

    [Theory]
    [InlineData("{\"levelID\": 3, \"CoinCount\": \"7\", \"Sound\": 1}", "CoinCount")]
    [InlineData("{\"levelID\": 3, \"CoinCount\": 1.5, \"Sound\": 1}", "CoinCount")]
    [InlineData("{\"levelID\": 3, \"CoinCount\": 99999999999, \"Sound\": 1}", "CoinCount")]
    [InlineData("{\"levelID\": 3, \"CoinCount\": {\"nested\": [1, 2]}, \"Sound\": 1, \"Vibration\": null}", "CoinCount", "Vibration")]
    [InlineData("{\"levelID\": 3, \"\\ud800\": 5, \"Sound\": 1}", "\\ud800")]
    [InlineData("{\"\\udc00\\ud800\": 5, \"levelID\": 3, \"Sound\": 1}", "\\udc00\\ud800")]
    public void Bad_entries_are_named_in_one_warning_and_the_good_keys_are_kept(string content, params string[] bad)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new FilePreferenceStore(PrefsPath, _log, _clock);

        Assert.Equal(new Dictionary<string, int> { ["levelID"] = 3, ["Sound"] = 1 }, store.Snapshot());
        var aside = PrefsPath + ".bad-20261223T103005Z";
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);
        Assert.All(bad, key => Assert.Contains($"'{key}'", warning));
        Assert.DoesNotContain("'levelID'", warning);

        // The good keys are written back at once, so they outlast the next start, which is quiet.
        var again = new FilePreferenceStore(PrefsPath, _log, _clock);
        Assert.Equal(store.Snapshot(), again.Snapshot());
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_as_it_is()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"levelID\": 4, \"CoinCount\": 90}"u8]);
        var store = new FilePreferenceStore(PrefsPath, _log);
        Assert.Equal(new Dictionary<string, int> { ["levelID"] = 4, ["CoinCount"] = 90 }, store.Snapshot());
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("\\ud800")]
    [InlineData("a\\udc00b")]
    [InlineData("\\udc00\\ud800")]
    [InlineData("too long")]
    public void A_key_the_file_cannot_hold_is_refused_with_a_warning_and_later_writes_still_save(string escaped)
    {
        // Kept escaped here: a lone surrogate would not survive the test runner's own serialisation.
        var key = escaped == "too long" ? new string('k', FilePreferenceStore.MaxKeyLength + 1) : Regex.Unescape(escaped);
        var store = new FilePreferenceStore(PrefsPath, _log);
        store.SetInt(key, 7);
        store.SetInt("levelID", 2);

        Assert.False(store.HasKey(key));
        Assert.Equal(0, store.GetInt(key));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(escaped == "too long" ? "longer than" : $"'{escaped}'", warning);
        // Nothing comes back under another key either, such as the replacement character.
        Assert.Equal(new Dictionary<string, int> { ["levelID"] = 2 }, new FilePreferenceStore(PrefsPath, _log).Snapshot());
        Assert.Single(_log.Warnings);
    }

    [Theory]
    [InlineData("a pipe", "not a regular file")]
    [InlineData("a link to an endless device", "not a regular file")]
    [InlineData("a folder", "not a regular file")]
    [InlineData("a file too large", "larger than")]
    public async Task Only_a_regular_file_of_bounded_size_is_read_and_anything_else_is_kept_aside_as_damaged(string what, string reason)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        switch (what)
        {
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [PrefsPath]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            default:
                File.WriteAllText(PrefsPath, "{\"levelID\": 3" + new string(' ', FilePreferenceStore.MaxFileBytes) + "}");
                break;
        }

        FilePreferenceStore? store = null;
        long allocated = 0;
        var open = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            store = new FilePreferenceStore(PrefsPath, _log, _clock);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the store hung");
        await open;
        Assert.True(allocated < 3L * FilePreferenceStore.MaxFileBytes, $"opening the store allocated {allocated} bytes");
        Assert.Empty(store!.Snapshot());
        var aside = PrefsPath + ".bad-20261223T103005Z";
        Assert.True(Path.Exists(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);
        Assert.Contains(reason, warning);

        store.SetInt("levelID", 2);
        Assert.Equal(2, new FilePreferenceStore(PrefsPath, _log).GetInt("levelID"));
        Assert.Single(_log.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_is_one_warning_and_the_whole_state_is_written_at_the_next_chance(bool byFlush)
    {
        // A file where the folder should be fails every write, for root as well.
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, FilePreferenceStore.FileName);
        var store = new FilePreferenceStore(path, _log);
        store.SetInt("levelID", 2);
        store.SetInt("CoinCount", 40);
        store.DeleteKey("levelID");
        store.SetInt("levelID", 3);
        Assert.Equal(3, store.GetInt("levelID"));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path, warning);

        // Once the disk takes writes again, the next write, even of an unchanged value, or a flush saves everything.
        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        if (byFlush)
        {
            store.Flush();
        }
        else
        {
            store.SetInt("levelID", 3);
        }
        Assert.Equal(new Dictionary<string, int> { ["levelID"] = 3, ["CoinCount"] = 40 }, new FilePreferenceStore(path, _log).Snapshot());
        Assert.Single(_log.Warnings);
        Assert.True(_log.Contains($"Preferences saved to '{path}' again."));
    }

    [Fact]
    public void Every_write_syncs_the_folder_after_the_rename()
    {
        var synced = new List<(string Folder, bool Renamed)>();
        var store = new FilePreferenceStore(PrefsPath, _log, null, folder => synced.Add((folder, File.Exists(PrefsPath) && Directory.GetFiles(folder, "*.tmp").Length == 0)));
        store.SetInt("levelID", 1);
        store.SetInt("levelID", 2);
        Assert.Equal([(_folder.Path, true), (_folder.Path, true)], synced);
    }

    [Theory]
    [InlineData("a file in its place")]
    [InlineData("a file in place of its parent")]
    public void A_data_folder_that_cannot_be_made_leaves_a_store_in_memory_and_one_warning_naming_it(string how)
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var dataFolder = how == "a file in its place" ? blocker : Path.Combine(blocker, DataFolder.AppFolder);

        var store = FilePreferenceStore.Open(dataFolder, _log);
        store.SetInt("levelID", 2);
        Assert.Equal(2, store.GetInt("levelID"));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains($"'{dataFolder}'", warning);
    }

    [Fact]
    public void Two_writers_on_one_file_never_let_a_reader_see_it_empty_or_half_written()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "OrbLegion.PrefsWriter.dll");
        var writers = new List<Process>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var process = Process.Start(new ProcessStartInfo("dotnet", [writer, PrefsPath]) { RedirectStandardOutput = true, UseShellExecute = false })!;
                writers.Add(process);
                Assert.Equal("writing", process.StandardOutput.ReadLine());
            }
            var bad = new List<string>();
            // Two seconds of reads: with one temporary file for both, the reader saw it empty many times.
            var clock = WallClock.Provider;
            var start = clock.GetTimestamp();
            while (clock.GetElapsedTime(start) < TimeSpan.FromSeconds(2))
            {
                string text;
                try
                {
                    text = File.ReadAllText(PrefsPath);
                }
                catch (IOException)
                {
                    continue;
                }
                var values = new Dictionary<string, int>();
                if (FilePreferenceStore.Parse(System.Text.Encoding.UTF8.GetBytes(text), values, []) is { } problem || !values.ContainsKey("counter"))
                {
                    bad.Add(text.Length > 40 ? text[..40] : text);
                }
            }
            Assert.Empty(bad);
        }
        finally
        {
            foreach (var process in writers)
            {
                process.Kill();
                process.WaitForExit();
                process.Dispose();
            }
        }
    }

    [Fact]
    public void A_temporary_file_is_cleared_at_load_only_when_its_writer_is_gone()
    {
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        var left = $"{PrefsPath}.{gone.Id}-1.tmp";
        var older = PrefsPath + ".tmp";
        var live = $"{PrefsPath}.{Environment.ProcessId}-999999.tmp";
        foreach (var file in new[] { left, older, live })
        {
            File.WriteAllText(file, "{");
        }
        var store = new FilePreferenceStore(PrefsPath, _log);
        Assert.Equal((false, false, true), (File.Exists(left), File.Exists(older), File.Exists(live)));
        Assert.NotEqual(live, store.TempPath);
        Assert.NotEqual(store.TempPath, new FilePreferenceStore(PrefsPath, _log).TempPath);
        Assert.Empty(_log.Warnings);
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

}
