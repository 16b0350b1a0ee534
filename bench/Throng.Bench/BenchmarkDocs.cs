/*
 * Turns a finished run into a chart image and a Markdown page that links to it by file name, so
 * the two must stay in one folder. Write saves the image, then has Markdown build the whole page
 * in memory before writing it. Targets are looked up by figure name through Target.Of, and a
 * figure without one is still listed.
 */
using System.Globalization;
using System.Text;

namespace Throng.Bench;

/// <summary>Writes docs/benchmarks.md: every figure of the run with its target and whether it holds, and the crowd chart.</summary>
public static class BenchmarkDocs
{
    public const string ChartFile = "benchmarks-crowd.png";

    public static void Write(string folder, IReadOnlyList<Figure> figures, CrowdChart chart)
    {
        Directory.CreateDirectory(folder);
        chart.SavePng(Path.Combine(folder, ChartFile));
        File.WriteAllText(Path.Combine(folder, "benchmarks.md"), Markdown(figures, chart));
    }

    private static string Markdown(IReadOnlyList<Figure> figures, CrowdChart chart)
    {
        var text = new StringBuilder();
        text.AppendLine("# Benchmarks");
        text.AppendLine();
        text.AppendLine("Written by the benchmark suite: `xvfb-run -a dotnet run -c Release --project bench/Throng.Bench -- --docs docs`.");
        text.AppendLine(Invariant($"Measured {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC on {Environment.ProcessorCount} cores ({Environment.OSVersion}), .NET {Environment.Version}; the render figures under Xvfb's software GL."));
        text.AppendLine("Each figure is the median of rounds after a warm-up; `bench/Throng.Bench` says what each one measures.");
        text.AppendLine();
        text.AppendLine("| Figure | Value | Target | Holds | Why the target |");
        text.AppendLine("| --- | ---: | ---: | :---: | --- |");
        // Counts only a result of true; a figure without a target gives null, which shows as a
        // dash and is left out of the total below too. With ten figures, eight targets and seven
        // met, the page says "7 of 8".
        var held = 0;
        foreach (var figure in figures)
        {
            var target = Target.Of(figure.Name);
            var holds = target?.Holds(figure.Value);
            if (holds == true) held++;
            text.AppendLine(Invariant($"| `{figure.Name}` | {figure.Value:0.###} {figure.Unit} | {target?.Text ?? "—"} | {(holds is null ? "—" : holds.Value ? "yes" : "**no**")} | {target?.Why ?? ""} |"));
        }
        text.AppendLine();
        text.AppendLine(Invariant($"{held} of {figures.Count(f => Target.Of(f.Name) is not null)} targets hold."));
        text.AppendLine();
        text.AppendLine("## The crowd's frame against its size");
        text.AppendLine();
        text.AppendLine("The run scene (as `crowd.*` measures it) with crowds from 500 to 20,000 runners, each in a scene of its own, without drawing.");
        text.AppendLine();
        text.AppendLine($"![Crowd frame cost against the number of runners]({ChartFile})");
        text.AppendLine();
        text.AppendLine("| Runners | ms per frame | ns per runner |");
        text.AppendLine("| ---: | ---: | ---: |");
        // Runners and FrameMilliseconds are read by the same index, so they must be equally long.
        // A 2 ms frame with 1,000 runners gives 2 × 1e6 / 1,000 = 2000 ns per runner.
        for (var i = 0; i < chart.Runners.Length; i++)
            text.AppendLine(Invariant($"| {chart.Runners[i]:N0} | {chart.FrameMilliseconds[i]:0.###} | {chart.FrameMilliseconds[i] * 1e6 / chart.Runners[i]:0} |"));
        return text.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given; a string parameter
    /// would arrive already formatted in the machine's culture, with 1.5 as "1,5" on some.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
