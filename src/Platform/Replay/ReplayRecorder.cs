using System.Text;
using System.Text.Json;

namespace OrbLegion.Platform;

/// <summary>
/// Writes a run's replay as it goes (the format is on <see cref="Replay"/>): the start when made,
/// a line after every frame, the end with the run's hash when finished. Lines go out at least once
/// a second of frames, so a game that dies leaves a file that still plays up to about where it
/// died. A write that fails, the start's among them (a full disk), stops the recording with one
/// warning; the game goes on unrecorded.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private const int FlushEvery = 60;

    // Room kept for the end line under the size a reader takes.
    private const int EndRoom = 1024;

    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly StringBuilder _line = new();
    private readonly RunTrail _trail = new();
    private int _screenWidth;
    private int _screenHeight;
    private bool _focused;
    private int _focusLosses;
    private bool _closed;
    private long _written;
    // Why the start could not be written; the warning waits for the first frame's log.
    private string? _startFailure;
    // A write failed and said so: the file is not whole, and closing it says nothing more.
    private bool _failed;

    /// <summary>Writes the start of the run to <paramref name="writer"/>; <paramref name="name"/> is how warnings name the recording.</summary>
    public ReplayRecorder(TextWriter writer, ReplayStart start, string name = "the replay", bool ownsWriter = false)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(start);
        Check(start);
        _writer = writer;
        _ownsWriter = ownsWriter;
        Name = name;
        _screenWidth = start.ScreenWidth;
        _screenHeight = start.ScreenHeight;
        _focused = start.Focused;
        _focusLosses = start.FocusLosses;
        try
        {
            WriteStart(start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            IsRecording = false;
            _failed = true;
            _startFailure = $"The recording to {Name} could not be started: it could not be written ({e.Message}); the run goes on unrecorded.";
        }
    }

    public string Name { get; }

    /// <summary>The frames after which the recording stops; <see cref="Replay.MaxFrames"/>, less for a test.</summary>
    internal int FrameLimit { get; init; } = Replay.MaxFrames;

    /// <summary>The bytes the file may take; <see cref="Replay.MaxBytes"/>, less for a test.</summary>
    internal long ByteLimit { get; init; } = Replay.MaxBytes;

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>False once finished, stopped at <see cref="Replay.MaxFrames"/>, or stopped by a failed write.</summary>
    public bool IsRecording { get; private set; } = true;

    /// <summary>The hash written in the end line, once it is; null while recording and when a failed write cut the file off.</summary>
    public RunHash? EndHash { get; private set; }

    /// <summary>The way the recorded frames went so far (the end line holds it too).</summary>
    public RunTrail Trail => _trail;

    /// <summary>Records the frame <paramref name="scene"/>'s host has just run.</summary>
    public void Capture(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!IsRecording)
        {
            ReportStartFailure(scene.Log);
            return;
        }
        var frame = ReplayFrame.Capture(scene.Host);
        FormatFrame(frame);
        if (!TryWrite(scene.Log, flush: (Frames + 1) % FlushEvery == 0))
        {
            return;
        }
        _trail.AfterFrame(scene);
        Frames++;
        if (Frames >= FrameLimit)
        {
            WriteEnd(scene);
            scene.Log.Warning($"The recording to {Name} stopped at its limit of {FrameLimit} frames; the run goes on unrecorded.");
        }
        else if (_written + Replay.MaxLineLength + EndRoom > ByteLimit)
        {
            WriteEnd(scene);
            scene.Log.Warning($"The recording to {Name} stopped at its limit of {ByteLimit} bytes, after {Frames} frames; the run goes on unrecorded.");
        }
    }

    /// <summary>Writes the end line with where <paramref name="scene"/> stands now, and closes the file; the hash in the end line, or null when the file was cut off.</summary>
    public RunHash? Finish(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ReportStartFailure(scene.Log);
        if (IsRecording)
        {
            WriteEnd(scene);
        }
        Close(scene.Log);
        return EndHash;
    }

    public void Dispose() => Close(null);

    private void ReportStartFailure(DebugLog log)
    {
        if (_startFailure is { } failure)
        {
            _startFailure = null;
            log.Warning(failure);
        }
    }

    private void WriteStart(ReplayStart start)
    {
        Line(ReplayText.Header);
        Line("# The input of a run: where it started, a line a frame, and the hash of where it ended.");
        Line($"{ReplayText.Seed} {ReplayText.Number(start.Seed)}");
        if (start.Level is { } level)
        {
            Line($"{ReplayText.Level} {ReplayText.Number(level)}");
        }
        Line($"{ReplayText.Screen} {ReplayText.Number(start.ScreenWidth)} {ReplayText.Number(start.ScreenHeight)}");
        Line($"{ReplayText.Window} {ReplayText.Focus(start.Focused)} {ReplayText.Number(start.FocusLosses)}");
        foreach (var (key, value) in start.Stored.OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            Line($"{ReplayText.Stored} {ReplayText.Number(value)} {JsonSerializer.Serialize(key, ReplayJson.Default.String)}");
        }
        Line(ReplayText.Frames);
        _writer.Flush();
    }

    private void Line(string text)
    {
        _writer.Write(text);
        _writer.Write('\n');
        _written += text.Length + 1;
    }

    private void FormatFrame(in ReplayFrame frame)
    {
        var line = _line.Clear();
        line.Append(ReplayText.Number(Frames)).Append(' ')
            .Append(ReplayText.Number(frame.Delta)).Append(' ')
            .Append(ReplayText.Number(frame.PointerPosition.X)).Append(' ')
            .Append(ReplayText.Number(frame.PointerPosition.Y)).Append(' ')
            .Append(ReplayText.State(frame.Pointer));
        if ((frame.KeysDown | frame.KeysHeld | frame.KeysUp) != 0)
        {
            foreach (var key in ReplayFrame.AllKeys)
            {
                var state = frame.KeyState(key);
                if (state != ButtonState.None)
                {
                    line.Append(' ').Append(ReplayText.KeyName(key)).Append(':').Append(ReplayText.State(state));
                }
            }
        }
        if (frame.ScreenWidth != _screenWidth || frame.ScreenHeight != _screenHeight)
        {
            _screenWidth = frame.ScreenWidth;
            _screenHeight = frame.ScreenHeight;
            line.Append(' ').Append(ReplayText.Screen).Append('=').Append(ReplayText.Number(_screenWidth)).Append('x').Append(ReplayText.Number(_screenHeight));
        }
        if (frame.Focused != _focused || frame.FocusLosses != _focusLosses)
        {
            _focused = frame.Focused;
            _focusLosses = frame.FocusLosses;
            line.Append(' ').Append(ReplayText.Window).Append('=').Append(ReplayText.Focus(_focused)).Append(',').Append(ReplayText.Number(_focusLosses));
        }
    }

    private void WriteEnd(Scene scene)
    {
        var hash = RunHash.Of(scene);
        _line.Clear().Append(ReplayText.End).Append(' ').Append(ReplayText.Number(Frames)).Append(' ').Append(hash.ToString()).Append(' ').Append(_trail.ToString());
        if (TryWrite(scene.Log, flush: true))
        {
            EndHash = hash;
        }
        IsRecording = false;
    }

    private bool TryWrite(DebugLog log, bool flush)
    {
        try
        {
            _writer.Write(_line);
            _writer.Write('\n');
            // Every character written is ASCII (keys are written JSON-escaped), so characters are bytes.
            _written += _line.Length + 1;
            if (flush)
            {
                _writer.Flush();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            IsRecording = false;
            _failed = true;
            log.Warning($"The recording to {Name} stopped after {Frames} frames: it could not be written ({e.Message}).");
            return false;
        }
    }

    private void Close(DebugLog? log)
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        IsRecording = false;
        try
        {
            try
            {
                _writer.Flush();
            }
            finally
            {
                // The file is let go of even when what it held back cannot be written.
                if (_ownsWriter)
                {
                    _writer.Dispose();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (!_failed)
            {
                log?.Warning($"The recording to {Name} could not be closed: {e.Message}");
            }
        }
    }

    // What the reader would refuse is refused here, before a file is made.
    private static void Check(ReplayStart start)
    {
        if (start.ScreenWidth is < 1 or > Replay.MaxScreenSize || start.ScreenHeight is < 1 or > Replay.MaxScreenSize)
        {
            throw new ArgumentException($"A screen of {start.ScreenWidth} x {start.ScreenHeight} cannot be recorded (1 to {Replay.MaxScreenSize} each way).", nameof(start));
        }
        if (start.FocusLosses < 0 || start.Level is < 1)
        {
            throw new ArgumentException("The focus losses cannot be negative, nor the level below 1.", nameof(start));
        }
        if (start.Stored.Count > Replay.MaxStored)
        {
            throw new ArgumentException($"The store holds {start.Stored.Count} values; a replay holds at most {Replay.MaxStored}.", nameof(start));
        }
        foreach (var key in start.Stored.Keys)
        {
            if (key.Length is 0 or > Replay.MaxKeyLength)
            {
                throw new ArgumentException($"A stored key of {key.Length} characters cannot be recorded (1 to {Replay.MaxKeyLength}).", nameof(start));
            }
        }
    }
}
