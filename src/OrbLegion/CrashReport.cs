using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using OrbLegion.Platform;

namespace OrbLegion.App;

/// <summary>
/// What an unhandled exception leaves behind: <c>crash-yyyyMMdd-HHmmss.txt</c> in the data folder
/// (the temporary folder when that cannot be written) holding the exception and the log's last
/// <see cref="LogLines"/> lines, and one line on the terminal naming the file. Stored progress needs
/// nothing from it: the store writes every change as it is made.
/// </summary>
internal sealed class CrashReport(string dataFolder, TextWriter error, TimeProvider clock)
{
    public const int LogLines = 200;

    /// <summary>The game's log, once its services exist; before that a report has no log lines.</summary>
    public DebugLog? Log { get; set; }

    /// <summary>The file the report went to, once written; null before, or when no file could be written.</summary>
    public string? Path { get; private set; }

    private int _written;

    /// <summary>
    /// Writes the report of <paramref name="exception"/> and names it on the terminal, once (a second
    /// crash, as the first unwinds, is left alone). Always true, so that it can stand in an exception
    /// filter and write while the state that threw is still there.
    /// </summary>
    public bool Write(Exception exception)
    {
        if (Interlocked.Exchange(ref _written, 1) != 0)
        {
            return true;
        }
        var now = clock.GetLocalNow();
        var text = Text(exception, LastLines(), now);
        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        foreach (var folder in new[] { dataFolder, System.IO.Path.GetTempPath() })
        {
            try
            {
                var path = System.IO.Path.Combine(DataFolder.Ensure(folder), name);
                // Two crashes in one second keep both reports.
                for (var n = 2; File.Exists(path); n++)
                {
                    path = System.IO.Path.Combine(folder, $"{System.IO.Path.GetFileNameWithoutExtension(name)}-{n}.txt");
                }
                File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
                Path = path;
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The next place, or the terminal.
            }
        }
        try
        {
            var what = $"{exception.GetType().FullName}: {exception.Message}";
            error.WriteLine(Path is { } written
                ? $"Orb Legion crashed ({what}). The report is in {written}; your progress is kept."
                : $"Orb Legion crashed, and no report could be written; here it is:{Environment.NewLine}{text}");
            error.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // No terminal to tell: the file is all there is.
        }
        return true;
    }

    /// <summary>The report: when, which game on what, the exception with its inner ones and stacks, then the log's last lines.</summary>
    public static string Text(Exception exception, IReadOnlyList<LogLine> lastLines, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(lastLines);
        var version = typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Orb Legion crashed at {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Game {version}, .NET {Environment.Version}, {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(lastLines.Count == 0
            ? "The log had no lines yet."
            : $"The log's last {lastLines.Count} {(lastLines.Count == 1 ? "line" : "lines")} (log.txt in the data folder has the rest):");
        foreach (var line in lastLines)
        {
            text.AppendLine(line.Level == LogLevel.Warning ? "warning: " + line.Text : line.Text);
        }
        return text.ToString();
    }

    private LogLine[] LastLines()
    {
        if (Log is not { } log)
        {
            return [];
        }
        try
        {
            var lines = log.Lines.ToArray();
            return lines[Math.Max(0, lines.Length - LogLines)..];
        }
        catch (InvalidOperationException)
        {
            // Another thread crashed while the main one was writing a line: the report goes without.
            return [];
        }
    }
}
