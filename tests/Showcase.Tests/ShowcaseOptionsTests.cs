namespace OrbLegion.Showcase.Tests;

/// <summary>The showcase's command line, read as the program reads it, before any window.</summary>
public sealed class ShowcaseOptionsTests
{
    private static readonly IReadOnlyList<IShowcaseScene> Scenes = ShowcasePages.Discover();

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene", "Balls", "--help")]
    [InlineData("--frames", "10", "-h", "--screenshot", "shot.png")]
    public void Help_prints_the_options_to_stdout_and_exits_0_without_a_window(params string[] args)
    {
        var (options, code, output, error) = Read(args);
        Assert.Equal((null, ShowcaseOptions.Ok, ""), (options, code, error));
        Assert.Equal(ShowcaseOptions.Help + "\n", output);
        Assert.StartsWith(ShowcaseOptions.Usage + "\n", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Unknown option '--bogus'.", "--bogus")]
    [InlineData("Unknown option 'Balls'.", "Balls")]
    [InlineData("--scene needs a value.", "--scene")]
    [InlineData("--frames needs a positive whole number.", "--frames", "0")]
    [InlineData("--frames needs a positive whole number.", "--frames", "+5")]
    [InlineData("Unknown option '--scene=Balls'.", "--scene=Balls")]
    public void A_line_it_cannot_use_prints_why_and_the_usage_line_and_exits_2(string why, params string[] args)
    {
        var (options, code, output, error) = Read(args);
        Assert.Equal((null, ShowcaseOptions.UsageError, ""), (options, code, output));
        Assert.Equal($"{why}\n{ShowcaseOptions.Usage}\n", error);
    }

    [Fact]
    public void A_scene_it_does_not_have_is_refused_with_the_names_it_has()
    {
        var (_, code, _, error) = Read("--scene", "Nope");
        Assert.Equal(ShowcaseOptions.UsageError, code);
        Assert.Equal($"No showcase scene named 'Nope'. Scenes: {string.Join(", ", Scenes.Select(s => s.Name))}\n", error);
    }

    [Fact]
    public void The_files_become_full_paths_and_a_screenshot_waits_90_frames_unless_told()
    {
        var (options, code, _, _) = Read("--scene", "Course run", "--click-log", "clicks.log", "--screenshot", "shot.png");
        Assert.Equal(ShowcaseOptions.Ok, code);
        Assert.Equal(new ShowcaseOptions("Course run", Path.GetFullPath("clicks.log"), Path.GetFullPath("shot.png"), 90), options);
        Assert.Equal(new ShowcaseOptions(null, null, null, 5), Read("--frames", "5").Options);
    }

    private static (ShowcaseOptions? Options, int Code, string Output, string Error) Read(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var (options, code) = ShowcaseOptions.Read(args, Scenes, output, error);
        return (options, code, output.ToString(), error.ToString());
    }
}
