using System.Numerics;
using System.Text;
using System.Text.Json;

namespace OrbLegion.Platform;

/// <summary>
/// Reads replay files (the format is on <see cref="Replay"/>). Anything that is not a replay this
/// build can play gives one <see cref="ReplayFileException"/> that names the file, the line and
/// what is wrong; nothing else is thrown, whatever the file holds. A file without its end line was
/// cut off: a last line without its line break is dropped as half written, and the rest plays.
/// </summary>
public static class ReplayReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The replay in the file at <paramref name="path"/>; errors name the file as <paramref name="path"/> gives it.</summary>
    public static Replay Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!BoundedFile.TryRead(path, Replay.MaxBytes, out var bytes, out var problem))
        {
            throw new ReplayFileException(path, 0, problem);
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFileException(path, 0, "is not UTF-8 text");
        }
        return Parse(text, path);
    }

    /// <summary>The replay in <paramref name="text"/>; errors name it <paramref name="name"/>.</summary>
    public static Replay Parse(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(name);
        return new Parser(text, name).Run();
    }

    private sealed class Parser(string text, string name)
    {
        private readonly List<ReplayFrame> _frames = [];
        private readonly Dictionary<string, int> _stored = new(StringComparer.Ordinal);
        private int _line;
        private int? _seed;
        private int? _level;
        private (int Width, int Height)? _screen;
        private (bool Focused, int Losses)? _window;

        public Replay Run()
        {
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }
            var at = 0;
            var inFrames = false;
            ReplayEnd? end = null;
            while (at < text.Length)
            {
                var stop = text.IndexOf('\n', at);
                var whole = stop >= 0;
                var raw = whole ? text.AsSpan(at, stop - at) : text.AsSpan(at);
                at = whole ? stop + 1 : text.Length;
                _line++;
                if (raw.Length > Replay.MaxLineLength)
                {
                    throw Fault($"is longer than {Replay.MaxLineLength} characters");
                }
                var line = raw.TrimEnd('\r').ToString();
                if (_line == 1)
                {
                    CheckFirstLine(line);
                    continue;
                }
                // A line of spaces is as blank as an empty one: it has no field to read.
                if (line.AsSpan().Trim(' ').IsEmpty || line[0] == '#')
                {
                    continue;
                }
                if (end is not null)
                {
                    throw Fault("comes after the end line: a replay ends there");
                }
                if (!inFrames)
                {
                    inFrames = HeaderLine(line);
                    continue;
                }
                if (line.StartsWith(ReplayText.End + " ", StringComparison.Ordinal) || line == ReplayText.End)
                {
                    try
                    {
                        end = EndLine(line);
                    }
                    catch (ReplayFileException) when (!whole)
                    {
                        // The end was being written when the file was cut: the frames before it play.
                        break;
                    }
                    continue;
                }
                if (!whole)
                {
                    // Cut off in the middle of writing it: what it holds is not what was meant.
                    break;
                }
                if (_frames.Count >= Replay.MaxFrames)
                {
                    throw Fault($"is past the most frames a replay may hold ({Replay.MaxFrames})");
                }
                _frames.Add(FrameLine(line));
            }
            if (_line == 0)
            {
                throw new ReplayFileException(name, 0, "is empty");
            }
            if (!inFrames)
            {
                throw new ReplayFileException(name, 0, $"ends before its '{ReplayText.Frames}' line: it was cut off in its start");
            }
            return new Replay(new ReplayStart(_seed!.Value, _level, _screen!.Value.Width, _screen.Value.Height, _window!.Value.Focused, _window.Value.Losses, _stored), _frames, end);
        }

        private void CheckFirstLine(string line)
        {
            if (line.StartsWith(Replay.Magic + " ", StringComparison.Ordinal))
            {
                var version = line[(Replay.Magic.Length + 1)..];
                if (version == ReplayText.Number(Replay.Version))
                {
                    return;
                }
                throw Fault($"is a replay of version '{version}'; this build plays version {Replay.Version}");
            }
            throw Fault($"is not a replay: the first line must be '{ReplayText.Header}'");
        }

        /// <summary>One line of the start; true for the line that ends it.</summary>
        private bool HeaderLine(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case ReplayText.Seed:
                    RefuseTwice(_seed, ReplayText.Seed);
                    Count(parts, 2, "seed N");
                    _seed = ReplayText.TryInt(parts[1], out var seed) ? seed : throw Fault($"the seed '{parts[1]}' is not a whole number");
                    return false;
                case ReplayText.Level:
                    RefuseTwice(_level, ReplayText.Level);
                    Count(parts, 2, "level N");
                    _level = ReplayText.TryCount(parts[1], out var level) && level >= 1 ? level : throw Fault($"the level '{parts[1]}' is not a level number (1 or more)");
                    return false;
                case ReplayText.Screen:
                    RefuseTwice(_screen, ReplayText.Screen);
                    Count(parts, 3, "screen WIDTH HEIGHT");
                    _screen = (Size(parts[1]), Size(parts[2]));
                    return false;
                case ReplayText.Window:
                    RefuseTwice(_window, ReplayText.Window);
                    Count(parts, 3, "window focused|unfocused LOSSES");
                    _window = (Focus(parts[1]), Losses(parts[2]));
                    return false;
                case ReplayText.Stored:
                    StoredLine(line);
                    return false;
                case ReplayText.Frames:
                    Count(parts, 1, "frames");
                    Missing(_seed is null, ReplayText.Seed);
                    Missing(_screen is null, ReplayText.Screen);
                    Missing(_window is null, ReplayText.Window);
                    return true;
                default:
                    throw Fault($"'{Clip(parts[0])}' is not a line of a replay's start (seed, level, screen, window, stored, frames)");
            }
        }

        private void StoredLine(string line)
        {
            // stored VALUE "KEY": the key is a JSON string, so any key reads back as it was.
            // The line may start with spaces and may end right after the word.
            var rest = line.TrimStart(' ')[ReplayText.Stored.Length..].TrimStart(' ');
            var space = rest.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0)
            {
                throw Fault("a stored value is 'stored VALUE \"KEY\"'");
            }
            var valueText = rest[..space];
            if (!ReplayText.TryInt(valueText, out var value))
            {
                throw Fault($"the stored value '{Clip(valueText)}' is not a whole number");
            }
            string? key;
            try
            {
                key = JsonSerializer.Deserialize(rest[(space + 1)..].Trim(' '), ReplayJson.Default.String);
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                // Not JSON, or an escape that is half a character, which no text can hold.
                key = null;
            }
            if (string.IsNullOrEmpty(key) || key.Length > Replay.MaxKeyLength)
            {
                throw Fault($"a stored key must be a JSON string of 1 to {Replay.MaxKeyLength} characters");
            }
            if (_stored.ContainsKey(key))
            {
                throw Fault($"the stored key {JsonSerializer.Serialize(key, ReplayJson.Default.String)} is given twice");
            }
            if (_stored.Count >= Replay.MaxStored)
            {
                throw Fault($"is past the most stored values a replay may hold ({Replay.MaxStored})");
            }
            _stored[key] = value;
        }

        private ReplayFrame FrameLine(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var number = _frames.Count;
            if (parts.Length < 5)
            {
                throw Fault($"frame {number} needs its number, delta, x, y and pointer state");
            }
            if (!ReplayText.TryCount(parts[0], out var given) || given != number)
            {
                throw Fault($"the frame numbered '{Clip(parts[0])}' should be frame {number}: frames are numbered from 0, in order");
            }
            if (!ReplayText.TryFinite(parts[1], out double delta) || delta is < 0 or > Replay.MaxDelta)
            {
                throw Fault($"frame {number}: the delta '{Clip(parts[1])}' is not a number of seconds from 0 to {ReplayText.Number(Replay.MaxDelta)}");
            }
            if (!ReplayText.TryFinite(parts[2], out float x) || !ReplayText.TryFinite(parts[3], out float y))
            {
                throw Fault($"frame {number}: the pointer position '{Clip(parts[2])} {Clip(parts[3])}' is not two finite numbers");
            }
            if (!ReplayText.TryState(parts[4], out var pointer))
            {
                throw Fault($"frame {number}: the pointer state '{Clip(parts[4])}' is not '-' or some of D, H, U in that order");
            }
            var previous = _frames.Count > 0 ? _frames[^1] : (ReplayFrame?)null;
            var (width, height) = previous is { } p ? (p.ScreenWidth, p.ScreenHeight) : _screen!.Value;
            var (focused, losses) = previous is { } q ? (q.Focused, q.FocusLosses) : _window!.Value;
            uint down = 0, held = 0, up = 0, seen = 0;
            bool screenGiven = false, windowGiven = false;
            for (var i = 5; i < parts.Length; i++)
            {
                var token = parts[i];
                if (token.StartsWith(ReplayText.Screen + "=", StringComparison.Ordinal))
                {
                    screenGiven = !screenGiven ? true : throw Fault($"frame {number}: the screen is given twice");
                    var size = token[(ReplayText.Screen.Length + 1)..].Split('x');
                    if (size.Length != 2)
                    {
                        throw Fault($"frame {number}: '{Clip(token)}' is not screen=WIDTHxHEIGHT");
                    }
                    (width, height) = (Size(size[0]), Size(size[1]));
                    continue;
                }
                if (token.StartsWith(ReplayText.Window + "=", StringComparison.Ordinal))
                {
                    windowGiven = !windowGiven ? true : throw Fault($"frame {number}: the window is given twice");
                    var state = token[(ReplayText.Window.Length + 1)..].Split(',');
                    if (state.Length != 2)
                    {
                        throw Fault($"frame {number}: '{Clip(token)}' is not window=focused|unfocused,LOSSES");
                    }
                    var nowLosses = Losses(state[1]);
                    if (nowLosses < losses)
                    {
                        throw Fault($"frame {number}: the focus losses go back from {losses} to {nowLosses}");
                    }
                    (focused, losses) = (Focus(state[0]), nowLosses);
                    continue;
                }
                var colon = token.IndexOf(':', StringComparison.Ordinal);
                if (colon < 0 || !ReplayText.KeysByName.TryGetValue(token[..colon], out var key))
                {
                    throw Fault($"frame {number}: '{Clip(token)}' is not a key (Name:state, one of {string.Join(", ", ReplayText.KeysByName.Keys)}), a screen= or a window=");
                }
                var bit = ReplayFrame.Bit(key);
                if ((seen & bit) != 0)
                {
                    throw Fault($"frame {number}: the key {key} is given twice");
                }
                seen |= bit;
                if (!ReplayText.TryState(token[(colon + 1)..], out var keyState) || keyState == ButtonState.None)
                {
                    throw Fault($"frame {number}: the state of {key}, '{Clip(token[(colon + 1)..])}', is not some of D, H, U in that order");
                }
                down |= (keyState & ButtonState.Down) != 0 ? bit : 0;
                held |= (keyState & ButtonState.Held) != 0 ? bit : 0;
                up |= (keyState & ButtonState.Up) != 0 ? bit : 0;
            }
            return new ReplayFrame(delta, new Vector2(x, y), pointer, down, held, up, width, height, focused, losses);
        }

        private ReplayEnd EndLine(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Count(parts, 4, "end FRAMES HASH TRAIL");
            if (!ReplayText.TryCount(parts[1], out var frames))
            {
                throw Fault($"the end's frame count '{Clip(parts[1])}' is not a whole number");
            }
            if (frames != _frames.Count)
            {
                throw Fault($"the end says {frames} frames, but the replay holds {_frames.Count}");
            }
            if (!ReplayText.TryHash(parts[2], out var hash))
            {
                throw Fault($"the end's hash '{Clip(parts[2])}' is not 16 hex digits");
            }
            if (!ReplayText.TryHash(parts[3], out var trail))
            {
                throw Fault($"the end's trail '{Clip(parts[3])}' is not 16 hex digits");
            }
            return new ReplayEnd(frames, hash, trail);
        }

        private int Size(string text) =>
            ReplayText.TryCount(text, out var size) && size is >= 1 and <= Replay.MaxScreenSize
                ? size
                : throw Fault($"the screen size '{Clip(text)}' is not a whole number of pixels from 1 to {Replay.MaxScreenSize}");

        private bool Focus(string text) => text switch
        {
            ReplayText.Focused => true,
            ReplayText.Unfocused => false,
            _ => throw Fault($"the window's '{Clip(text)}' is neither '{ReplayText.Focused}' nor '{ReplayText.Unfocused}'"),
        };

        private int Losses(string text) =>
            ReplayText.TryCount(text, out var losses) ? losses : throw Fault($"the focus losses '{Clip(text)}' are not a whole number, 0 or more");

        private void RefuseTwice<T>(T? seen, string what)
        {
            if (seen is not null)
            {
                throw Fault($"the {what} is given twice");
            }
        }

        private void Missing(bool missing, string what)
        {
            if (missing)
            {
                throw Fault($"the start has no '{what}' line");
            }
        }

        private void Count(string[] parts, int count, string form)
        {
            if (parts.Length != count)
            {
                throw Fault($"'{Clip(parts[0])}' takes the form '{form}'");
            }
        }

        // A damaged file may hold anything: what the message quotes is short and printable.
        private static string Clip(string text)
        {
            var printable = new string([.. text.Take(40).Select(c => char.IsControl(c) ? '?' : c)]);
            return text.Length > 40 ? printable + "..." : printable;
        }

        private ReplayFileException Fault(string problem) => new(name, _line, problem);
    }
}
