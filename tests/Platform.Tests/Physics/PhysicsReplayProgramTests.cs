using System.Diagnostics;

namespace OrbLegion.Platform.Tests.Physics;

/// <summary>The physics replay's command line, run as the program it is: --help prints the usage and exits 0, a line it cannot use exits 2.</summary>
public class PhysicsReplayProgramTests
{
    private const string UsageLine = "usage: OrbLegion.PhysicsReplay <frames> | golden [--update]";

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    [InlineData(0, "golden", "--help")]
    [InlineData(0, "20", "-h")]
    [InlineData(2)]
    [InlineData(2, "0")]
    [InlineData(2, "20", "30")]
    [InlineData(2, "golden", "--bogus")]
    [InlineData(2, "--update", "golden")]
    public async Task Help_exits_0_with_the_usage_on_stdout_and_a_line_it_cannot_use_exits_2_with_it_on_stderr(int expected, params string[] args)
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "OrbLegion.PhysicsReplay.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [replay, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var reading = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        var error = await reading;
        await process.WaitForExitAsync();
        Assert.Equal(expected, process.ExitCode);
        if (expected == 0)
        {
            Assert.StartsWith(UsageLine + "\n", output, StringComparison.Ordinal);
            Assert.Equal("", error);
        }
        else
        {
            Assert.Equal("", output);
            Assert.Equal(UsageLine, error.Trim());
        }
    }
}
