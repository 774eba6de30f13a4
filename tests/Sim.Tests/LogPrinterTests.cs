using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Tests;

/// <summary>The play command's log: a line repeated within a second of the run is counted, not printed again.</summary>
public sealed class LogPrinterTests
{
    [Fact]
    public void Repeats_within_a_second_are_counted_and_the_count_is_printed_when_the_second_is_over()
    {
        var now = 0.0;
        var output = new StringWriter();
        var printer = new LogPrinter(output, () => now);
        var ground = new LogLine(LogLevel.Message, "FOUND GROUND!");
        for (var step = 0; step < 75; step++)
        {
            now = step * 0.02;
            printer.Write(ground);
            if (step == 10)
            {
                printer.Write(new LogLine(LogLevel.Warning, "Fall__>Ball"));
                printer.Write(new LogLine(LogLevel.Warning, "Fall__>Ball"));
            }
        }
        printer.Flush();
        Assert.Equal(
            [
                "FOUND GROUND!",
                "warning: Fall__>Ball",
                // At 1.00 s the first second is over: 49 more; the line keeps coming, 25 more to the end.
                "(repeated 49 more times) FOUND GROUND!",
                "(repeated once more) warning: Fall__>Ball",
                "(repeated 25 more times) FOUND GROUND!",
            ],
            SimRun.Lines(output.ToString()));
    }

    [Fact]
    public void A_line_that_stopped_coming_is_printed_in_full_when_it_comes_again()
    {
        var now = 0.0;
        var output = new StringWriter();
        var printer = new LogPrinter(output, () => now);
        var water = new LogLine(LogLevel.Message, "Water");
        printer.Write(water);
        now = 1.5;
        printer.Write(water);
        now = 1.6;
        printer.Write(water);
        printer.Flush();
        Assert.Equal(["Water", "Water", "(repeated once more) Water"], SimRun.Lines(output.ToString()));
    }
}
