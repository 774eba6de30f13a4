using OrbLegion.Benchmarks;

// The game suite starts the game afresh in a child process of this program.
if (args is [GameBench.FirstFrameChild, var data])
{
    return GameBench.RunFirstFrameChild(data);
}

var suites = typeof(IBenchmarkSuite).Assembly.GetTypes()
    .Where(t => t.IsClass && !t.IsAbstract && typeof(IBenchmarkSuite).IsAssignableFrom(t))
    .Select(t => (IBenchmarkSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToDictionary(s => s.Name, StringComparer.Ordinal);

if (args.Length == 0 || args.Any(a => !suites.ContainsKey(a)))
{
    Console.Error.WriteLine($"usage: benchmarks <suite>...   suites: {string.Join(", ", suites.Keys)}");
    return 2;
}
#if DEBUG
Console.Error.WriteLine("warning: a Debug build; run with -c Release for figures worth keeping.");
#endif
foreach (var name in args)
{
    suites[name].Run(Console.Out);
}
return 0;
