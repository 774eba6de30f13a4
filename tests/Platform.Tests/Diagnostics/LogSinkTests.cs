using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public sealed class LogSinkTests : IDisposable
{
    private const string Spinner = "Spinner on 'Spinner' threw in Update: NullReferenceException: Object reference not set to an instance of an object.";
    private const string Wheel = "Wheel on 'Wheel' threw in FixedUpdate: InvalidOperationException: no rim";

    private readonly TempFolder _folder = new();
    private readonly ManualTime _clock = new();
    private readonly DebugLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string LogPath => _folder.File("log.txt");

    /// <summary>The sink under test, and what it wrote so far once its pending counts are flushed.</summary>
    private Func<string[]> Sink(string which)
    {
        if (which == "file")
        {
            var file = new FileLogSink(LogPath, _clock);
            _log.AddSink(file);
            return () =>
            {
                file.Dispose();
                return File.ReadAllLines(LogPath);
            };
        }
        throw new ArgumentException("no such sink: " + which, nameof(which));
    }

    /// <summary>The terminal's sink on the log, and what it wrote so far once the log is flushed.</summary>
    private Func<string[]> Terminal(long maxBytes = ConsoleWarningSink.DefaultMaxBytes, params string[] logOnly)
    {
        var stderr = new StringWriter();
        _log.AddSink(new ConsoleWarningSink(stderr, "/data/log.txt", logOnly, maxBytes));
        return () =>
        {
            _log.Flush();
            return stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        };
    }

    [Fact]
    public void The_terminal_shows_each_warning_once_no_messages_and_no_game_lines_and_at_the_end_counts_what_it_left_to_the_log()
    {
        var written = Terminal(logOnly: "Fall__>Ball");
        for (var frame = 0; frame < 100; frame++)
        {
            _log.Warning(Spinner);
            _log.Warning("Fall__>Ball");
            _log.Message("FOUND GROUND!");
            _clock.Advance(0.5);
        }
        _log.Warning(Wheel);
        Assert.Equal(
            ["warning: " + Spinner, "warning: " + Wheel, "warning: 99 more warnings (repeats of those above, or past the terminal's share) went only to the log file, /data/log.txt."],
            written());
        Assert.Equal(100, _log.Count("Fall__>Ball"));
    }

    /// <summary>Throws every frame, with the frame in its message, so no two warnings are alike.</summary>
    private sealed class Thrower : Behaviour
    {
        private int _frame;

        protected override void OnFrame() => throw new InvalidOperationException($"frame {_frame++} went wrong, and says so at some length: {new string('x', 700)}");
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_fills_the_terminal_no_further_than_its_bound()
    {
        var written = Terminal(maxBytes: 8 * 1024);
        var host = new HeadlessHost(s => s.CreateObject("thrower").AddComponent<Thrower>(), log: _log);
        host.Advance(3000);
        var lines = written();
        Assert.InRange(lines.Sum(l => l.Length + 1), 4 * 1024, 8 * 1024 + 400);
        Assert.Equal("warning: more warnings than the terminal shows; the rest are in the log file, /data/log.txt.", lines[^2]);
        Assert.StartsWith("warning: 29", lines[^1], StringComparison.Ordinal);
        Assert.Equal(3000, _log.Warnings.Count());
    }

    [Fact]
    public void Two_behaviours_failing_every_frame_cost_one_count_line_each_a_second_and_the_buffer_keeps_every_line()
    {
        const string which = "file";
        var written = Sink(which);
        for (var frame = 0; frame < 100; frame++)
        {
            _log.Warning(Spinner);
            _log.Warning(Wheel);
            if (frame == 10)
            {
                _log.Message("FOUND GROUND!");
            }
            _clock.Advance(0.02);
        }

        string[] expected =
        [
            "warning: " + Spinner,
            "warning: " + Wheel,
            .. which == "file" ? ["FOUND GROUND!"] : Array.Empty<string>(),
            "warning: (repeated 49 more times) " + Spinner,
            "warning: (repeated 49 more times) " + Wheel,
            "warning: (repeated 50 more times) " + Spinner,
            "warning: (repeated 50 more times) " + Wheel,
        ];
        Assert.Equal(expected, written());
        Assert.Equal(201, _log.Lines.Count);
        Assert.Equal(100, _log.Count(Spinner));
    }

    [Fact]
    public void The_count_comes_once_the_second_is_over_and_a_line_that_went_quiet_is_written_in_full_again()
    {
        var written = Sink("file");
        _log.Warning("Failed!");
        _clock.Advance(0.5);
        _log.Warning("Failed!");
        _clock.Advance(0.7);
        _log.Warning("Next");
        _clock.Advance(1.8);
        _log.Warning("Next");
        _clock.Advance(0.1);
        _log.Warning("Failed!");

        Assert.Equal(["warning: Failed!", "warning: (repeated once more) Failed!", "warning: Next", "warning: Next", "warning: Failed!"], written());
    }

    [Fact]
    public void A_count_line_names_a_long_or_many_line_text_by_its_first_line()
    {
        var written = Sink("file");
        var trace = "Boom\n   at Spinner.Update()\n   at Scene.Dispatch()";
        var longLine = new string('x', 500);
        _log.Warning(trace);
        _log.Warning(trace);
        _log.Warning(longLine);
        _log.Warning(longLine);
        Assert.Equal(
            ["warning: Boom", "   at Spinner.Update()", "   at Scene.Dispatch()", "warning: " + longLine,
             "warning: (repeated once more) Boom …", $"warning: (repeated once more) {new string('x', 120)}…"],
            written());
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_limit_keeping_one_older_file()
    {
        const int limit = 400;
        var lines = Enumerable.Range(0, 60).Select(i => $"step {i:D3} of the run, a line of some length").ToArray();
        string older;
        using (var sink = new FileLogSink(LogPath, _clock, limit))
        {
            _log.AddSink(sink);
            foreach (var line in lines)
            {
                _log.Message(line);
            }
            older = sink.OlderPath;
        }

        Assert.True(new FileInfo(LogPath).Length <= limit);
        Assert.True(new FileInfo(older).Length <= limit);
        // The two files hold the newest lines, in order, with nothing lost between them.
        var kept = File.ReadAllLines(older).Concat(File.ReadAllLines(LogPath)).ToArray();
        Assert.True(kept.Length >= limit / 50);
        Assert.Equal(lines[^kept.Length..], kept);
        Assert.Equal(60, _log.Lines.Count);
    }

    [Fact]
    public void A_new_launch_starts_a_fresh_file_and_keeps_the_last_launchs_as_the_older_one()
    {
        using (var first = new FileLogSink(LogPath, _clock))
        {
            first.Write(new LogLine(LogLevel.Warning, "Failed!"));
        }
        using (var second = new FileLogSink(LogPath, _clock))
        {
            second.Write(new LogLine(LogLevel.Message, "FOUND GROUND!"));
            Assert.Equal(["warning: Failed!"], File.ReadAllLines(second.OlderPath));
        }
        Assert.Equal(["FOUND GROUND!"], File.ReadAllLines(LogPath));
    }

    [Fact]
    public void A_line_that_is_not_valid_text_is_written_with_a_replacement_character()
    {
        var written = Sink("file");
        _log.Warning("Probe on 'bad \ud800 name' threw in Update");
        Assert.Equal(["warning: Probe on 'bad \ufffd name' threw in Update"], written());
    }
}
