namespace OrbLegion.Benchmarks;

/// <summary>
/// One named group of figures, run as <c>dotnet run -c Release --project benchmarks -- NAME</c>.
/// Every public class here that implements it is a suite. Figures go out one a line as
/// <c>name: value unit</c>, measured side by side in one run wherever a ratio is asked for.
/// </summary>
public interface IBenchmarkSuite
{
    string Name { get; }

    void Run(TextWriter output);
}
