namespace Throng.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all when none is named). A name selects a group
/// ("frame") or one figure ("frame.bytes_per_frame"). Each figure prints as "bench: NAME VALUE UNIT".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [SdkInitChild.Flag, var measure])
            return SdkInitChild.Run(measure);
        var selected = Benchmarks.All
            .Where(b => args.Length == 0 || args.Any(a => b.Group == a || b.Figures.Contains(a)))
            .ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine("No benchmark matches. Known: " + string.Join(", ", Benchmarks.All.SelectMany(b => b.Figures)));
            return 2;
        }
        foreach (var benchmark in selected)
            benchmark.Run(new Report(args.Length == 0 ? null : args));
        return 0;
    }
}

/// <summary>A group of figures measured together, side by side in one run.</summary>
public sealed record Benchmark(string Group, string[] Figures, Action<Report> Run);

/// <summary>Prints figures in the one form every benchmark uses.</summary>
public sealed class Report(string[]? only)
{
    public void Figure(string name, double value, string unit)
    {
        if (only is not null && !only.Any(a => a == name || name.StartsWith(a + ".", StringComparison.Ordinal)))
            return;
        Console.WriteLine(FormattableString.Invariant($"bench: {name} {value:0.###} {unit}"));
    }
}

/// <summary>
/// Every benchmark of the project: each area adds a file with a static <see cref="Benchmark"/>
/// property of this class (Benchmarks.Frame.cs: <c>public static Benchmark Frame =&gt; new(...)</c>).
/// </summary>
public static partial class Benchmarks
{
    public static IReadOnlyList<Benchmark> All { get; } = typeof(Benchmarks)
        .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(p => p.PropertyType == typeof(Benchmark))
        .OrderBy(p => p.Name, StringComparer.Ordinal)
        .Select(p => (Benchmark)p.GetValue(null)!)
        .ToList();

    /// <summary>Fresh in-memory platform services on a manual clock, installed for the rest of the run.</summary>
    private static void InstallFreshServices() => Throng.Platform.Platform.Install(new Throng.Platform.PlatformServices { Clock = new Throng.Platform.ManualClock() });
}
