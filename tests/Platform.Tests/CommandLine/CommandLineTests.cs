namespace OrbLegion.Platform.Tests.CommandLine;

/// <summary>The shared command-line parser: what it reads, in what order, and the one line it says when it cannot.</summary>
public sealed class CommandLineTests
{
    private readonly List<string> _taken = [];

    /// <summary>A line like the programs': a value option, a value option with its own complaint, two flags that exclude each other.</summary>
    private Platform.CommandLine Line(string? command = null, bool inline = false) =>
        new Platform.CommandLine("usage text", command) { InlineValues = inline }
            .Option("--data", value => _taken.Add($"data {value}"))
            .Option("--dir", value => _taken.Add($"dir {value}"), missing: "--dir needs a folder.")
            .Flag("--windowed", () => _taken.Add("windowed"))
            .Flag("--fullscreen", () => _taken.Add("fullscreen"))
            .Exclusive("--windowed", "--fullscreen");

    public static TheoryData<string[], string?, bool, string> Refusals() => new()
    {
        { ["--bogus"], null, false, "Unknown option '--bogus'." },
        { ["--bogus"], "play", false, "Unknown option '--bogus' for play." },
        { ["file.json"], "play", false, "Unknown option 'file.json' for play." },
        { ["--"], null, false, "Unknown option '--'." },
        { ["--data"], null, false, "--data needs a value." },
        { ["--windowed", "--data"], null, true, "--data needs a value." },
        { ["--dir"], null, false, "--dir needs a folder." },
        { ["--data=x"], null, false, "Unknown option '--data=x'." },
        { ["--bogus=x"], null, true, "Unknown option '--bogus=x'." },
        { ["--fullscreen=yes"], null, true, "--fullscreen takes no value." },
        { ["--help=1"], null, true, "--help takes no value." },
        { ["--windowed", "--fullscreen"], null, false, "--windowed and --fullscreen cannot both be given." },
        { ["--fullscreen", "--windowed"], null, false, "--windowed and --fullscreen cannot both be given." },
        { ["--help", "--bogus"], null, false, "Unknown option '--bogus'." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_word_the_line_cannot_read_is_refused_with_one_message(string[] args, string? command, bool inline, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => Line(command, inline).Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Values_go_to_their_options_in_the_order_typed_in_either_spelling_and_as_they_are()
    {
        var parsed = Line(inline: true).Parse(["--data=a b", "--fullscreen", "--dir", "--windowed", "--data=", "--data", "-h", "--fullscreen"]);
        Assert.Equal(["data a b", "fullscreen", "dir --windowed", "data ", "data -h", "fullscreen"], _taken);
        Assert.Equal((false, null), (parsed.Help, parsed.Command));
    }

    [Fact]
    public void A_refusal_stops_the_line_at_the_word_that_failed()
    {
        var line = Line().Option("--level", value => throw new CommandLineException($"--level: not '{value}'."));
        var e = Assert.Throws<CommandLineException>(() => line.Parse(["--data", "d", "--level", "x", "--bogus", "--data", "e"]));
        Assert.Equal("--level: not 'x'.", e.Message);
        Assert.Equal(["data d"], _taken);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for_anywhere_and_the_rest_is_still_read(string help)
    {
        Assert.True(Line().Parse(["--data", "d", help, "--windowed"]).Help);
        Assert.Equal(["data d", "windowed"], _taken);
        Assert.False(Line().Parse(["--data", help]).Help);
    }

    [Fact]
    public void Words_are_handed_on_a_lone_dash_among_them_and_after_a_double_dash_everything()
    {
        var line = Line("validate").Arguments(word => _taken.Add($"word {word}"));
        line.Parse(["a.json", "-", "--windowed", "--", "--data", "--", "-x"]);
        Assert.Equal(["word a.json", "word -", "windowed", "word --data", "word --", "word -x"], _taken);
        Assert.Equal("Unknown option '-x' for validate.", Assert.Throws<CommandLineException>(() => line.Parse(["-x"])).Message);
    }

    [Theory]
    [InlineData(new[] { "play", "--level", "3", "--bogus" }, false, "play", new[] { "--level", "3", "--bogus" })]
    [InlineData(new[] { "help" }, false, "help", new string[0])]
    [InlineData(new[] { "--help", "play" }, true, null, new string[0])]
    [InlineData(new[] { "-h" }, true, null, new string[0])]
    [InlineData(new string[0], false, null, new string[0])]
    public void The_first_word_names_the_command_and_the_words_after_it_are_left_to_it(string[] args, bool help, string? command, string[] rest)
    {
        var parsed = new Platform.CommandLine("usage text").Commands("play", "help").Parse(args);
        Assert.Equal((help, command), (parsed.Help, parsed.Command));
        Assert.Equal(rest, parsed.Rest);
    }

    [Theory]
    [InlineData("shred")]
    [InlineData("--level")]
    public void Any_other_first_word_is_an_unknown_command(string word)
    {
        var e = Assert.Throws<CommandLineException>(() => new Platform.CommandLine("usage text").Commands("play").Parse([word, "play"]));
        Assert.Equal($"Unknown command '{word}'.", e.Message);
    }

    [Fact]
    public void A_line_with_commands_and_words_reads_a_first_word_that_is_no_command_as_a_word()
    {
        var parsed = new Platform.CommandLine("usage text").Commands("golden").Arguments(_taken.Add).Parse(["200", "--help"]);
        Assert.Equal((true, null), (parsed.Help, parsed.Command));
        Assert.Equal(["200"], _taken);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("data")]
    [InlineData("--data=x")]
    [InlineData("--windowed")]
    public void An_option_that_could_not_be_read_back_cannot_be_declared(string name)
    {
        Assert.Throws<ArgumentException>(() => Line().Flag(name, () => { }));
    }
}
