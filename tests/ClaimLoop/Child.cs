// The parent of a killed process times real moments of another process; nothing here is game time.
#pragma warning disable RS0030
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace OrbLegion.ClaimLoop;

/// <summary>A <see cref="ClaimLoopGame"/> in a process of its own: its lines as they come, each with the time it was read, and a kill at a set time.</summary>
internal sealed class Child : IDisposable
{
    public sealed record Line(string Text, double AtMs);

    private readonly Process _process;
    private readonly BlockingCollection<Line> _incoming = [];
    private readonly List<Line> _all = [];
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Thread _reader;
    // Kill delays are fractions of a millisecond apart: only a spin on the machine's clock keeps them.
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private Child(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _errors.Enqueue(e.Data);
            }
        };
        _process.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "child lines" };
        _reader.Start();
    }

    public bool DiedOnItsOwn { get; private set; }

    public static Child Start(string folder, int seed, int cycles)
    {
        var start = new ProcessStartInfo("dotnet", [KillRounds.ChildPath, "play", folder,
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--cycles", cycles.ToString(CultureInfo.InvariantCulture), "--shop"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return new Child(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>The next line, or null at the end of the output or after <paramref name="timeout"/>.</summary>
    public Line? Next(TimeSpan timeout)
    {
        if (!_incoming.TryTake(out var line, timeout))
        {
            return null;
        }
        _all.Add(line);
        return line;
    }

    /// <summary>Waits until <paramref name="atMs"/> on this child's clock, then kills it (SIGKILL on Linux), unless it has ended by then.</summary>
    public void KillAt(double atMs)
    {
        while (_clock.Elapsed.TotalMilliseconds < atMs)
        {
            Thread.SpinWait(20);
        }
        if (_process.HasExited)
        {
            DiedOnItsOwn = true;
            return;
        }
        Kill();
    }

    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Ended already.
        }
        _process.WaitForExit();
    }

    /// <summary>Every line the child wrote in its life, once it has ended.</summary>
    public IReadOnlyList<Line> Rest()
    {
        _process.WaitForExit();
        _reader.Join();
        while (_incoming.TryTake(out var line))
        {
            _all.Add(line);
        }
        return _all;
    }

    public int ExitCode() => _process.HasExited ? _process.ExitCode : -1;

    /// <summary>The last lines and the errors, for a fault report.</summary>
    public string Tail() =>
        string.Join(" | ", _all.TakeLast(4).Select(l => l.Text).Concat(_errors.Take(8)));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
        _incoming.Dispose();
    }

    private void Read()
    {
        while (_process.StandardOutput.ReadLine() is { } text)
        {
            _incoming.Add(new Line(text, _clock.Elapsed.TotalMilliseconds));
        }
        _incoming.CompleteAdding();
    }
}
