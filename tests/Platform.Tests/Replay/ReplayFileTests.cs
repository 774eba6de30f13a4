using System.Text;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

/// <summary>
/// A replay file that is not one this build can play gives one error naming the file, the line
/// and what is wrong, never a crash; a recording cut off by a crash still plays up to the cut;
/// a recording whose file fails stops with a warning and the game goes on.
/// </summary>
public sealed class ReplayFileTests
{
    private const string Good = """
        orb-legion-replay 1
        # a comment, and a blank line next

        seed 5
        level 2
        screen 540 960
        window focused 0
        stored 3 "levelID"
        frames
        0 0.016666666666666666 10 20 -
        1 0.016666666666666666 10 20 DH Space:DH
        2 0.016666666666666666 12.5 20 H Space:H screen=600x1066 window=unfocused,1
        end 3 0123456789abcdef fedcba9876543210

        """;

    [Fact]
    public void A_good_file_reads_as_written()
    {
        var replay = ReplayReader.Parse(Good, "good.replay");
        Assert.Equal((5, 2, 540, 960, true, 0), (replay.Start.Seed, replay.Start.Level, replay.Start.ScreenWidth, replay.Start.ScreenHeight, replay.Start.Focused, replay.Start.FocusLosses));
        Assert.Equal(3, replay.Start.Stored["levelID"]);
        Assert.Equal(3, replay.Frames.Count);
        Assert.Equal(new ReplayEnd(3, 0x0123456789abcdef, 0xfedcba9876543210), replay.End);
        var last = replay.Frames[2];
        Assert.Equal((12.5f, ButtonState.Held, ButtonState.Held, 600, 1066, false, 1), (last.PointerPosition.X, last.Pointer, last.KeyState(Key.Space), last.ScreenWidth, last.ScreenHeight, last.Focused, last.FocusLosses));
        Assert.Equal((ButtonState.Down | ButtonState.Held, 540), (replay.Frames[1].Pointer, replay.Frames[1].ScreenWidth));
    }

    public static TheoryData<string, string, string> Damage() => new()
    {
        { "orb-legion-replay 1", "hello", "line 1: is not a replay: the first line must be 'orb-legion-replay 1'" },
        { "orb-legion-replay 1", "orb-legion-replay 2", "line 1: is a replay of version '2'; this build plays version 1" },
        { "seed 5\n", "", "line 8: the start has no 'seed' line" },
        { "level 2", "seed 6", "line 5: the seed is given twice" },
        { "seed 5", "seed five", "line 4: the seed 'five' is not a whole number" },
        { "level 2", "level 0", "line 5: the level '0' is not a level number (1 or more)" },
        { "screen 540 960", "screen 540", "line 6: 'screen' takes the form 'screen WIDTH HEIGHT'" },
        { "screen 540 960", "screen 0 960", "line 6: the screen size '0' is not a whole number of pixels from 1 to 16384" },
        { "window focused 0", "window sleepy 0", "line 7: the window's 'sleepy' is neither 'focused' nor 'unfocused'" },
        { "stored 3 \"levelID\"", "colour red", "line 8: 'colour' is not a line of a replay's start" },
        { "stored 3 \"levelID\"", "stored 3 levelID", "line 8: a stored key must be a JSON string of 1 to 1000 characters" },
        { "stored 3 \"levelID\"", "stored 3 \"levelID\"\nstored 4 \"levelID\"", "line 9: the stored key \"levelID\" is given twice" },
        { "stored 3 \"levelID\"", "stored three \"levelID\"", "line 8: the stored value 'three' is not a whole number" },
        { "stored 3 \"levelID\"", "stored", "line 8: a stored value is 'stored VALUE \"KEY\"'" },
        { "1 0.016666666666666666 10 20 DH", "7 0.016666666666666666 10 20 DH", "line 11: the frame numbered '7' should be frame 1" },
        { "0 0.016666666666666666 10 20 -", "0 NaN 10 20 -", "line 10: frame 0: the delta 'NaN' is not a number of seconds from 0 to 3600" },
        { "0 0.016666666666666666 10 20 -", "0 -0.5 10 20 -", "line 10: frame 0: the delta '-0.5' is not a number of seconds" },
        { "0 0.016666666666666666 10 20 -", "0 4000 10 20 -", "line 10: frame 0: the delta '4000' is not a number of seconds" },
        { "0 0.016666666666666666 10 20 -", "0 0.016666666666666666 Infinity 20 -", "line 10: frame 0: the pointer position 'Infinity 20' is not two finite numbers" },
        { "0 0.016666666666666666 10 20 -", "0 0.016666666666666666 10 -", "line 10: frame 0 needs its number, delta, x, y and pointer state" },
        { "10 20 DH", "10 20 HD", "line 11: frame 1: the pointer state 'HD' is not '-' or some of D, H, U in that order" },
        { "Space:DH", "Home:DH", "line 11: frame 1: 'Home:DH' is not a key (Name:state, one of Space, Enter," },
        { "Space:DH", "Space:DH Space:H", "line 11: frame 1: the key Space is given twice" },
        { "Space:DH", "Space:-", "line 11: frame 1: the state of Space, '-', is not some of D, H, U in that order" },
        { "screen=600x1066", "screen=600by1066", "line 12: frame 2: 'screen=600by1066' is not screen=WIDTHxHEIGHT" },
        { "window=unfocused,1", "window=unfocused", "line 12: frame 2: 'window=unfocused' is not window=focused|unfocused,LOSSES" },
        { "window focused 0", "window focused 4", "line 12: frame 2: the focus losses go back from 4 to 1" },
        { "end 3 ", "end 4 ", "line 13: the end says 4 frames, but the replay holds 3" },
        { "0123456789abcdef", "0123456789abcdeg", "line 13: the end's hash '0123456789abcdeg' is not 16 hex digits" },
        { "fedcba9876543210", "fedcba98", "line 13: the end's trail 'fedcba98' is not 16 hex digits" },
        { " fedcba9876543210", "", "line 13: 'end' takes the form 'end FRAMES HASH TRAIL'" },
        { "fedcba9876543210\n", "fedcba9876543210\n3 0.1 0 0 -\n", "line 14: comes after the end line: a replay ends there" },
        { "# a comment", "#" + new string('x', 9000), "line 2: is longer than 8192 characters" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_gives_one_error_that_names_the_file_the_line_and_what_is_wrong(string from, string to, string message)
    {
        var text = Good.Replace(from, to, StringComparison.Ordinal);
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(text, "run.replay"));
        Assert.StartsWith(message.StartsWith("line", StringComparison.Ordinal) ? "run.replay: " + message : "run.replay " + message, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_stored_key_that_is_half_a_character_is_one_error()
    {
        // Not a theory row: the test runner would pass the lone surrogate on as a replacement character.
        var text = Good.Replace("stored 3 \"levelID\"", "stored 3 \"\uD800\"", StringComparison.Ordinal);
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(text, "run.replay"));
        Assert.Equal("run.replay: line 8: a stored key must be a JSON string of 1 to 1000 characters", e.Message);
    }

    [Fact]
    public void What_is_at_the_path_is_named_when_it_is_no_file_to_read()
    {
        using var folder = new TempFolder();
        string Message(string path) => Assert.Throws<ReplayFileException>(() => Replay.Read(path)).Message;

        var missing = folder.File("missing.replay");
        Assert.Equal($"{missing} does not exist", Message(missing));
        Assert.Equal($"{folder.Path} is a folder, not a file", Message(folder.Path));
        var empty = folder.File("empty.replay");
        File.WriteAllText(empty, "");
        Assert.Equal($"{empty} is empty", Message(empty));
        var binary = folder.File("binary.replay");
        File.WriteAllBytes(binary, [.. Encoding.UTF8.GetBytes("orb-legion-replay 1\n"), 0xC3, 0x28]);
        Assert.Equal($"{binary} is not UTF-8 text", Message(binary));
        var huge = folder.File("huge.replay");
        using (var stream = File.Create(huge))
        {
            stream.SetLength(Replay.MaxBytes + 1L);
        }
        Assert.StartsWith($"{huge} is too large", Message(huge), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("2 0.016666666666666666 12.5 20 H Space:H screen=600x1066 window=unfocused,1\n", 3)]
    [InlineData("2 0.016666666666666666 12.5 2", 2)]
    [InlineData("", 2)]
    public void A_file_cut_off_before_its_end_plays_the_frames_written_whole(string last, int frames)
    {
        var cut = Good[..Good.IndexOf("2 0.0166", StringComparison.Ordinal)] + last;
        var replay = ReplayReader.Parse(cut, "cut.replay");
        Assert.Null(replay.End);
        Assert.Equal(frames, replay.Frames.Count);
    }

    [Fact]
    public void A_file_cut_off_in_its_start_cannot_play()
    {
        var cut = Good[..Good.IndexOf("frames", StringComparison.Ordinal)];
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(cut, "cut.replay"));
        Assert.Equal("cut.replay ends before its 'frames' line: it was cut off in its start", e.Message);
    }

    private sealed class FailingWriter(int allowed) : TextWriter
    {
        private int _written;

        public override Encoding Encoding => Encoding.UTF8;

        /// <summary>As a file on a full disk: what was held back fails when it goes out.</summary>
        public bool FailsToFlush { get; init; }

        public override void Write(char value)
        {
            if (++_written > allowed)
            {
                throw new IOException("No space left on device");
            }
        }

        public override void Flush()
        {
            if (FailsToFlush)
            {
                throw new IOException("No space left on device");
            }
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_with_a_warning_and_the_run_goes_on()
    {
        var host = Scenes.Empty();
        var start = ReplayStart.Of(host.Services, level: null);
        var header = new StringWriter();
        new ReplayRecorder(header, start).Dispose();
        var recorder = new ReplayRecorder(new FailingWriter(header.ToString().Length + 100), start, "full.replay");
        for (var i = 0; i < 10; i++)
        {
            host.Advance();
            recorder.Capture(host.Scene);
        }
        Assert.False(recorder.IsRecording);
        Assert.InRange(recorder.Frames, 1, 4);
        Assert.Null(recorder.Finish(host.Scene));
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal($"The recording to full.replay stopped after {recorder.Frames} frames: it could not be written (No space left on device).", warning.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_recording_whose_start_cannot_be_written_warns_once_and_the_run_goes_on_unrecorded(int allowed)
    {
        var host = Scenes.Empty();
        var recorder = new ReplayRecorder(new FailingWriter(allowed) { FailsToFlush = true }, ReplayStart.Of(host.Services, level: 1), "/dev/full");
        Assert.False(recorder.IsRecording);
        for (var i = 0; i < 10; i++)
        {
            host.Advance();
            recorder.Capture(host.Scene);
        }
        Assert.Null(recorder.Finish(host.Scene));
        recorder.Dispose();
        Assert.Equal(0, recorder.Frames);
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("The recording to /dev/full could not be started: it could not be written (No space left on device); the run goes on unrecorded.", warning.Text);
    }

    [Theory]
    [InlineData(5, Replay.MaxBytes, "stopped at its limit of 5 frames")]
    [InlineData(Replay.MaxFrames, 20_000, "stopped at its limit of 20000 bytes")]
    public void A_recording_at_its_limit_ends_there_and_plays_back_to_that_end(int frames, long bytes, string warning)
    {
        var host = Scenes.Empty();
        host.Scene.CreateObject("mover");
        var text = new StringWriter();
        var recorder = new ReplayRecorder(text, ReplayStart.Of(host.Services, level: 1)) { FrameLimit = frames, ByteLimit = bytes };
        for (var i = 0; i < 400 && recorder.IsRecording; i++)
        {
            host.Input.Tap(i, i);
            host.Advance();
            recorder.Capture(host.Scene);
        }
        Assert.False(recorder.IsRecording);
        Assert.InRange(recorder.Frames, 5, 399);
        Assert.InRange(text.ToString().Length, 1, bytes);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning, StringComparison.Ordinal));
        var replay = ReplayReader.Parse(text.ToString(), "limit.replay");
        Assert.Equal(new ReplayEnd(recorder.Frames, recorder.EndHash!.Value.Value, recorder.Trail.Value), replay.End);
    }
}
