using System.Globalization;
using System.Numerics;
using System.Text.Json;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests.Outside;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class Reporter : Behaviour
    {
        protected override void OnCreated() => Host.Get<IAnalyticsSink>().GameStarted(null);

        protected override void OnStarted() => Host.Get<IAnalyticsSink>().GameStarted("2");

        public void Fail() => Host.Get<IAnalyticsSink>().GameFinished(false, 0f, "2");
    }

    private FileAnalyticsSink Sink(long maxBytes = FileAnalyticsSink.DefaultMaxBytes, string? path = null) =>
        new(path ?? _folder.File("analytics.jsonl"), _log, maxBytes, new FixedTime(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(2))));

    private static JsonElement[] Lines(string path) =>
        [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)];

    [Fact]
    public void A_headless_host_records_each_event_in_order_and_keeps_its_own_copy_of_the_properties()
    {
        var host = new HeadlessHost(s => s.CreateObject("analytics").AddComponent<Reporter>());
        host.Advance();
        host.Scene.FindFirst<Reporter>()!.Fail();
        var properties = new Dictionary<string, object?> { ["coins"] = 5 };
        host.Analytics.GameFinished(true, 12.5f, "3", properties);
        properties["coins"] = 6;

        Assert.Equal(
        [
            AnalyticsEvent.GameStarted(null),
            AnalyticsEvent.GameStarted("2"),
            AnalyticsEvent.GameFinished(false, 0f, "2"),
            AnalyticsEvent.GameFinished(true, 12.5f, "3", new Dictionary<string, object?> { ["coins"] = 5 }),
        ], host.Analytics.Events);
    }

    [Fact]
    public void The_file_sink_appends_one_culture_free_json_line_an_event_and_never_logs_them()
    {
        var culture = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var sink = Sink();
            sink.GameStarted(null);
            sink.GameStarted("12");
            sink.GameFinished(false, 0f, "12");
            sink.GameFinished(true, 1.5f, "line\nbreak \"quoted\"", new Dictionary<string, object?>
            {
                ["where"] = new Vector2(1.5f, 2f),
                ["ratio"] = 0.25,
                ["none"] = null,
                ["bad"] = float.NaN,
            });
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var lines = Lines(_folder.File("analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Equal("2025-03-04T03:06:07.890Z", l.GetProperty("time").GetString()));
        Assert.Equal("game_started", lines[0].GetProperty("event").GetString());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("level").ValueKind);
        Assert.Equal("12", lines[1].GetProperty("level").GetString());
        Assert.Equal("game_finished", lines[2].GetProperty("event").GetString());
        Assert.False(lines[2].GetProperty("completed").GetBoolean());
        Assert.Equal(0f, lines[2].GetProperty("score").GetSingle());
        Assert.False(lines[2].TryGetProperty("properties", out _));
        Assert.Equal("line\nbreak \"quoted\"", lines[3].GetProperty("level").GetString());
        Assert.Equal(1.5f, lines[3].GetProperty("score").GetSingle());
        var properties = lines[3].GetProperty("properties");
        Assert.Equal("<1.5, 2>", properties.GetProperty("where").GetString());
        Assert.Equal(0.25, properties.GetProperty("ratio").GetDouble());
        Assert.Equal(JsonValueKind.Null, properties.GetProperty("none").ValueKind);
        Assert.Equal(JsonValueKind.Null, properties.GetProperty("bad").ValueKind);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Text_that_is_not_valid_unicode_is_written_with_a_replacement_instead_of_losing_the_event()
    {
        Sink().GameStarted("level \ud800");
        Assert.Equal("level \ufffd", Lines(_folder.File("analytics.jsonl")).Single().GetProperty("level").GetString());
        Assert.Empty(_log.Lines);
    }

    // Rotation: the file moves aside whole before an event would take it past the limit, so no
    // line is ever split, at most two files are kept, and the newest events are always there.
    [Fact]
    public void The_file_is_bounded_by_moving_it_aside_and_keeps_the_newest_events_whole()
    {
        var path = _folder.File("analytics.jsonl");
        var sink = Sink(maxBytes: 400);
        for (var level = 0; level < 40; level++)
        {
            sink.GameStarted(level.ToString(CultureInfo.InvariantCulture));
        }

        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.InRange(new FileInfo(sink.RotatedPath).Length, 1, 400);
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
        var kept = Lines(sink.RotatedPath).Concat(Lines(path)).Select(l => int.Parse(l.GetProperty("level").GetString()!, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(40 - kept.Length, kept.Length), kept);
        Assert.True(kept.Length > 4);
        Assert.Empty(_log.Lines);
    }

    // The data path's parent is a file: this fails as root too.
    [Fact]
    public void A_failed_write_is_one_warning_never_an_exception_and_writing_resumes_when_it_can()
    {
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        var sink = Sink(path: Path.Combine(blocker, "orb-legion", "analytics.jsonl"));

        sink.GameStarted(null);
        sink.GameFinished(false, 0f, "1");
        sink.GameStarted("2");

        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(sink.FilePath, warning, StringComparison.Ordinal);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("game_", StringComparison.Ordinal));

        File.Delete(blocker);
        sink.GameStarted("3");
        Assert.Equal("3", Lines(sink.FilePath).Single().GetProperty("level").GetString());
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "in the way again");
        sink.GameStarted("4");
        Assert.Equal(2, _log.Warnings.Count());
    }

    [Fact]
    public void An_event_bigger_than_the_whole_file_is_dropped_with_a_warning()
    {
        var sink = Sink(maxBytes: 100);
        sink.GameStarted(new string('7', 200));
        sink.GameStarted("1");
        Assert.Single(_log.Warnings);
        Assert.Equal("1", Lines(sink.FilePath).Single().GetProperty("level").GetString());
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("a folder")]
    public async Task What_is_not_a_regular_file_is_never_opened_one_warning_says_so_and_it_is_left_alone(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var path = _folder.File("analytics.jsonl");
        switch (what)
        {
            case "a pipe":
                // Opened for writing, a pipe blocks until something reads it: the game would stop.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "a device":
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        var sink = Sink();
        var writes = Task.Run(() =>
        {
            sink.GameStarted(null);
            sink.GameStarted("1");
        });
        Assert.True(await Task.WhenAny(writes, Task.Delay(TimeSpan.FromSeconds(10))) == writes, "the write hung");
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains("not a regular file", warning, StringComparison.Ordinal);
        Assert.Equal(["analytics.jsonl"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_last_line_cut_short_is_ended_so_the_next_event_is_a_whole_line_with_one_warning()
    {
        var path = _folder.File("analytics.jsonl");
        File.WriteAllText(path, "{\"event\":\"GameStarted\",\"level\":\"0\"}\n{\"event\":\"Ga");
        var sink = Sink();
        sink.GameStarted("1");
        sink.GameStarted("2");

        var lines = File.ReadAllLines(path);
        Assert.Equal(["{\"event\":\"GameStarted\",\"level\":\"0\"}", "{\"event\":\"Ga"], lines[..2]);
        Assert.Equal(["1", "2"], lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetString()));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains("middle of a line", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_found_past_its_bound_is_moved_aside_whole_unread_with_one_warning()
    {
        var path = _folder.File("analytics.jsonl");
        using (var file = File.Create(path))
        {
            file.SetLength(50L << 20);
        }
        var sink = Sink(maxBytes: 4096);
        sink.GameStarted("1");
        sink.GameStarted("2");

        Assert.Equal(50L << 20, new FileInfo(sink.RotatedPath).Length);
        Assert.Equal(["1", "2"], Lines(path).Select(l => l.GetProperty("level").GetString()));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("past its bound of 4096", warning, StringComparison.Ordinal);
        Assert.Contains(sink.RotatedPath, warning, StringComparison.Ordinal);
    }
}
