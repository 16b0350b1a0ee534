namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all when none is named). A name selects a group
/// ("frame") or one figure ("frame.bytes_per_frame"). Each figure prints as "bench: NAME VALUE UNIT";
/// with <c>--docs FOLDER</c> the figures, their targets and the crowd's cost chart are also written there.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [SdkInitChild.Flag, var measure])
            return SdkInitChild.Run(measure);
        var docs = DocsFolder(ref args);
        var selected = Benchmarks.All
            .Where(b => args.Length == 0 || args.Any(a => b.Group == a || b.Figures.Contains(a)))
            .ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine("No benchmark matches. Known: " + string.Join(", ", Benchmarks.All.SelectMany(b => b.Figures)));
            return 2;
        }
        var report = new Report(args.Length == 0 ? null : args);
        foreach (var benchmark in selected)
            benchmark.Run(report);
        if (docs is not null) BenchmarkDocs.Write(docs, report.Figures, CrowdChart.Measure());
        return 0;
    }

    private static string? DocsFolder(ref string[] args)
    {
        var at = Array.IndexOf(args, "--docs");
        if (at < 0) return null;
        if (at + 1 >= args.Length) throw new ArgumentException("--docs needs a folder");
        var folder = args[at + 1];
        args = [.. args[..at], .. args[(at + 2)..]];
        return folder;
    }
}

/// <summary>A group of figures measured together, side by side in one run.</summary>
public sealed record Benchmark(string Group, string[] Figures, Action<Report> Run);

/// <summary>One measured figure.</summary>
public sealed record Figure(string Name, double Value, string Unit);

/// <summary>Prints figures in the one form every benchmark uses and keeps them for the written report.</summary>
public sealed class Report(string[]? only)
{
    private readonly List<Figure> figures = [];

    public IReadOnlyList<Figure> Figures => figures;

    public void Figure(string name, double value, string unit)
    {
        if (only is not null && !only.Any(a => a == name || name.StartsWith(a + ".", StringComparison.Ordinal)))
            return;
        figures.Add(new Figure(name, value, unit));
        Console.WriteLine(FormattableString.Invariant($"bench: {name} {value:0.###} {unit}"));
    }
}

/// <summary>
/// Every benchmark of the project: each area adds a file with a static <see cref="Benchmark"/>
/// property of this class (Benchmarks.Frame.cs: <c>public static Benchmark Frame =&gt; new(...)</c>).
/// </summary>
public static partial class Benchmarks
{
    /// <summary>Rounds a figure is the median of: enough that a burst of load from outside lands in a few.</summary>
    internal const int Rounds = 9;

    public static IReadOnlyList<Benchmark> All { get; } = typeof(Benchmarks)
        .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(p => p.PropertyType == typeof(Benchmark))
        .OrderBy(p => p.Name, StringComparer.Ordinal)
        .Select(p => (Benchmark)p.GetValue(null)!)
        .ToList();

    /// <summary>Fresh in-memory platform services on a manual clock, installed for the rest of the run.</summary>
    internal static void InstallFreshServices() => Throng.Platform.Platform.Install(new Throng.Platform.PlatformServices { Clock = new Throng.Platform.ManualClock() });

    internal static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    internal static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException(what);
    }
}
