using System.Diagnostics;
using OrbLegion.PhysicsReplay;

namespace OrbLegion.Platform.Tests.Physics;

public class ReproducibilityTests
{
    private const int Frames = 150;

    /// <summary>
    /// .NET seeds its string and struct hashes anew in every process; a solver that visits contacts
    /// in hash order gives other last bits in another process. Two fresh processes and this one must
    /// end a piling, settling pool of balls on the very same bits.
    /// </summary>
    [Fact]
    public void A_dynamic_scene_ends_on_the_same_bits_in_separate_processes()
    {
        var here = DynamicReplay.Run(Frames);
        var replay = Path.Combine(AppContext.BaseDirectory, "OrbLegion.PhysicsReplay.dll");
        for (var run = 0; run < 2; run++)
        {
            using var process = Process.Start(new ProcessStartInfo("dotnet", [replay, Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            var printed = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            Assert.Equal(here, printed);
        }
    }

    [Fact]
    public void The_replay_scene_really_moves()
    {
        // A hash that did not change with time would make the comparison above meaningless.
        Assert.NotEqual(DynamicReplay.Run(10), DynamicReplay.Run(Frames));
    }
}
