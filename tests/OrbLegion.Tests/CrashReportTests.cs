using OrbLegion.App;
using OrbLegion.Platform;

namespace OrbLegion.Tests;

/// <summary>An exception nothing caught: a report in the data folder, one line naming it, exit 8; the game's own codes pass through.</summary>
public sealed class CrashReportTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2026, 3, 14, 15, 9, 26, TimeSpan.Zero);

    private readonly string _root = Directory.CreateTempSubdirectory("orb-legion-crash-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Data => Path.Combine(_root, "data");

    [Fact]
    public void A_crash_writes_the_exception_and_the_logs_last_lines_to_the_data_folder_names_the_file_and_exits_8()
    {
        using var error = new StringWriter();
        var crash = new CrashReport(Data, error, new Fixed(At));
        var code = GameApp.Guarded(crash, () =>
        {
            var log = new DebugLog();
            crash.Log = log;
            for (var i = 1; i <= 500; i++)
            {
                log.Message($"line {i}");
            }
            log.Warning("the last thing before");
            return Fail();
        });

        Assert.Equal(GameApp.Crashed, code);
        var file = Path.Combine(Data, "crash-20260314-150926.txt");
        Assert.Equal(file, crash.Path);
        Assert.Equal([file], Directory.GetFiles(Data));
        Assert.Equal($"Orb Legion crashed (System.InvalidOperationException: the sphere left the course). The report is in {file}; your progress is kept.", error.ToString().Trim());
        var report = File.ReadAllText(file);
        Assert.StartsWith("Orb Legion crashed at 2026-03-14 15:09:26 +00:00.", report, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the sphere left the course", report, StringComparison.Ordinal);
        Assert.Contains("---> System.IO.IOException: the inner cause", report, StringComparison.Ordinal);
        Assert.Contains($"at {typeof(CrashReportTests).FullName}.{nameof(Fail)}()", report, StringComparison.Ordinal);
        // The last 200 lines of the log, the warning marked as the log file marks it.
        Assert.Contains("The log's last 200 lines", report, StringComparison.Ordinal);
        Assert.Contains("\nline 302\n", report.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.DoesNotContain("\nline 301\n", report.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.EndsWith("warning: the last thing before", report.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_crash_in_the_same_second_keeps_both_reports_and_one_before_the_log_says_so()
    {
        using var error = new StringWriter();
        Assert.Equal(GameApp.Crashed, GameApp.Guarded(new CrashReport(Data, error, new Fixed(At)), Fail));
        var second = new CrashReport(Data, error, new Fixed(At));
        Assert.Equal(GameApp.Crashed, GameApp.Guarded(second, Fail));
        Assert.Equal(Path.Combine(Data, "crash-20260314-150926-2.txt"), second.Path);
        Assert.Contains("The log had no lines yet.", File.ReadAllText(second.Path!), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_puts_the_report_in_the_temporary_folder()
    {
        File.WriteAllText(Data, "a file where the folder would be");
        using var error = new StringWriter();
        var crash = new CrashReport(Data, error, new Fixed(At));
        Assert.Equal(GameApp.Crashed, GameApp.Guarded(crash, Fail));
        try
        {
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(crash.Path)! + Path.DirectorySeparatorChar));
            Assert.Contains($"The report is in {crash.Path};", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(crash.Path!);
        }
    }

    [Fact]
    public void A_game_that_ends_by_itself_gives_its_own_exit_code_and_leaves_no_report()
    {
        using var error = new StringWriter();
        var crash = new CrashReport(Data, error, new Fixed(At));
        Assert.Equal(GameApp.NoGraphics, GameApp.Guarded(crash, () => GameApp.NoGraphics));
        Assert.Null(crash.Path);
        Assert.False(Directory.Exists(Data));
        Assert.Empty(error.ToString());
    }

    private static int Fail() => throw new InvalidOperationException("the sphere left the course", new IOException("the inner cause"));

    private sealed class Fixed(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
