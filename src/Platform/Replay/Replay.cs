namespace OrbLegion.Platform;

/// <summary>
/// A recorded run: where it started, every frame's input and real delta, and how the recording
/// was closed (null when the file was cut off, by a crash or a kill). Played from the same
/// start with the same frames, a run comes out the same to the bit: the frame loop, the physics
/// and the random numbers all follow from these alone.
/// </summary>
/// <remarks>
/// The file, version 1, is UTF-8 text, one record a line, fields split by spaces; blank lines (spaces alone count as blank) and
/// lines starting with <c>#</c> are skipped:
/// <code>
/// orb-legion-replay 1
/// seed 1                 the random seed
/// level 1                optional: the level the run began at, from 1
/// screen 540 960         the frame size in pixels at the start
/// window focused 0       focused or unfocused, and the window's focus losses so far
/// stored 0 "levelID"     every stored value at the start: the value, then the key as a JSON string
/// frames
/// 0 0.016666666666666666 270 720 -
/// 1 0.016666666666666666 270 720 DH Space:DH
/// 2 0.016666666666666666 281.5 720 H Space:H screen=600x1066 window=unfocused,1
/// end 3 0123456789abcdef fedcba9876543210
/// </code>
/// The end gives the frames held, the run's hash after the last (<see cref="RunHash"/>) and the
/// trail of the way it went (<see cref="RunTrail"/>).
/// A frame is its number (from 0, in order), the real seconds it ran for, the pointer's x and y
/// (frame pixels from the bottom left, y up), the pointer's state, then the keys that did anything
/// as <c>Name:state</c> (a gamepad's buttons are keys too: <c>PadA</c>, <c>PadB</c>, <c>PadStart</c>
/// and the d-pad's <c>PadLeft</c> to <c>PadDown</c>, besides <c>Tab</c> and <c>Shift</c>; a pad's
/// stick is in the pointer it slid and the d-pad keys it held, so a pad's play replays as the
/// keyboard's) and, when they changed, the screen and the window. A state is any of
/// D (pressed in this frame), H (held), U (released in this frame), in that order, or <c>-</c>.
/// Numbers are written so that they read back to the same bits. The key names only grow: a file
/// written before the pad's keys names none of them and reads and plays as it did.
/// </remarks>
public sealed class Replay
{
    public const string Magic = "orb-legion-replay";
    public const int Version = 1;

    /// <summary>A bigger file is refused before it is read.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>About 4.6 hours at 60 frames a second; a recording stops there.</summary>
    public const int MaxFrames = 1_000_000;

    public const int MaxStored = 10_000;
    public const int MaxKeyLength = 1_000;
    public const int MaxLineLength = 8_192;

    /// <summary>No frame is longer than an hour, a stall included.</summary>
    public const double MaxDelta = 3600;

    public const int MaxScreenSize = 16_384;

    public Replay(ReplayStart start, IReadOnlyList<ReplayFrame> frames, ReplayEnd? end)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(frames);
        Start = start;
        Frames = frames;
        End = end;
    }

    public ReplayStart Start { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>Null when the file ends without its end line: the frames that were written all play, and there is no hash to compare.</summary>
    public ReplayEnd? End { get; }

    /// <summary>Reads the replay file at <paramref name="path"/>; throws <see cref="ReplayFileException"/>, naming the file and what is wrong, for anything else.</summary>
    public static Replay Read(string path) => ReplayReader.Read(path);
}
