using System.Text.RegularExpressions;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary><c>&lt;command&gt; --help</c>: that command's part of the usage, with the exit codes, on stdout, and exit 0 without running it.</summary>
public sealed partial class CommandHelpTests
{
    [Theory]
    [InlineData("play", "--help")]
    [InlineData("play", "-h")]
    [InlineData("play", "--level", "2", "--bot", "--help")]
    [InlineData("play", "--replay", "x.replay", "--hold", "--help")]
    [InlineData("levels", "--help")]
    [InlineData("curve", "--seeds", "5", "--help")]
    [InlineData("replays", "--update", "--help")]
    [InlineData("soak", "--help")]
    [InlineData("fuzz", "-h")]
    [InlineData("validate", "--help")]
    [InlineData("check", "mine.json", "--help")]
    public void A_command_s_help_prints_its_part_of_the_usage_and_exits_0(string command, params string[] args)
    {
        var (code, output, error) = Run([command, .. args]);
        Assert.Equal((SimApp.Ok, ""), (code, error));
        var lines = output.Split('\n');
        Assert.Equal($"Usage: OrbLegion.Sim {command} [arguments]", lines[0]);
        var named = lines.Select(l => CommandLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.Equal(command, n));
        var exitCodes = Array.FindIndex(lines, l => l.StartsWith("Exit codes", StringComparison.Ordinal));
        var part = string.Join('\n', lines[2..exitCodes]).TrimEnd();
        Assert.Contains("\n" + part + "\n", SimApp.Usage, StringComparison.Ordinal);
        Assert.EndsWith(SimApp.ExitCodes + "\n", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_does_not_hide_a_word_the_command_cannot_read()
    {
        var (code, output, error) = Run("play", "--level", "x", "--help");
        Assert.Equal((SimApp.UsageError, ""), (code, output));
        Assert.Equal("--level takes a whole number, not 'x'.\n" + SimApp.Usage + "\n", error);
    }

    // A command's own line in the usage: two spaces, then its name.
    [GeneratedRegex(@"^  ([a-z]+)\b")]
    private static partial Regex CommandLine();
}
