using OrbLegion.Benchmarks;
using OrbLegion.Platform;

// The game suite starts the game afresh in a child process of this program, and the plain raylib program it is timed against.
if (args is [GameBench.FirstFrameChild, var data])
{
    return GameBench.RunFirstFrameChild(data);
}
if (args is [GameBench.PlainFirstFrameChild, var samples, _])
{
    return GameBench.RunPlainFirstFrameChild(samples);
}
if (args is [GameBench.LevelChild, var replay, var width, var height, var folder])
{
    return GameBench.RunLevelChild(replay, int.Parse(width, System.Globalization.CultureInfo.InvariantCulture), int.Parse(height, System.Globalization.CultureInfo.InvariantCulture), folder);
}
if (args is [GameBench.PlainWindowChild, var plainWidth, var plainHeight])
{
    return GameBench.RunPlainWindowChild(int.Parse(plainWidth, System.Globalization.CultureInfo.InvariantCulture), int.Parse(plainHeight, System.Globalization.CultureInfo.InvariantCulture));
}

var suites = typeof(IBenchmarkSuite).Assembly.GetTypes()
    .Where(t => t.IsClass && !t.IsAbstract && typeof(IBenchmarkSuite).IsAssignableFrom(t))
    .Select(t => (IBenchmarkSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToDictionary(s => s.Name, StringComparer.Ordinal);

var usage = $"usage: benchmarks <suite>...   suites: {string.Join(", ", suites.Keys)}";
var help = usage + "\n" + """

    Prints the figures of each suite named, one after another; render and game need a display.
    Run with -c Release for figures worth keeping.
    """;
var named = new List<string>();
var line = new CommandLine(help)
    .Arguments(name => named.Add(suites.ContainsKey(name) ? name : throw new CommandLineException($"There is no suite '{name}'.")));
try
{
    if (line.Parse(args).Help)
    {
        Console.WriteLine(line.Usage);
        return 0;
    }
    if (named.Count == 0)
    {
        throw new CommandLineException("No suite named.");
    }
}
catch (CommandLineException)
{
    Console.Error.WriteLine(usage);
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for figures worth keeping.");
#endif
foreach (var name in named)
{
    suites[name].Run(Console.Out);
}
return 0;
