using ScottPlot;

namespace Throng.Bench;

/// <summary>The run scene's frame cost against the size of its crowd, from 500 to 20,000 runners, drawn as a chart.</summary>
public sealed record CrowdChart(int[] Runners, double[] FrameMilliseconds)
{
    public static readonly int[] Sizes = [500, 1_000, 2_000, 3_000, 5_000, 7_500, 10_000, 15_000, 20_000];

    /// <summary>Each size in a scene of its own, warmed up, the median of nine rounds.</summary>
    public static CrowdChart Measure()
    {
        var milliseconds = new double[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var (perRunner, _) = Benchmarks.CrowdNanosecondsPerRunner(new RunScene(Sizes[i]));
            milliseconds[i] = perRunner[0] * Sizes[i] / 1e6;
            Console.WriteLine(FormattableString.Invariant($"chart: crowd {Sizes[i]} runners {milliseconds[i]:0.###} ms"));
        }
        return new CrowdChart(Sizes, milliseconds);
    }

    public void SavePng(string file)
    {
        var plot = new Plot();
        var xs = Runners.Select(n => (double)n).ToArray();
        var line = plot.Add.Scatter(xs, FrameMilliseconds);
        line.LegendText = "run scene frame (simulation, no drawing)";
        line.MarkerSize = 7;
        var linear = plot.Add.Scatter(xs, xs.Select(n => FrameMilliseconds[0] * n / xs[0]).ToArray());
        linear.LegendText = "linear in the crowd from 500 runners";
        linear.LinePattern = LinePattern.Dashed;
        linear.MarkerSize = 0;
        plot.Title("Crowd frame cost against the number of runners");
        plot.XLabel("runners");
        plot.YLabel("ms per frame");
        plot.Axes.SetLimitsY(0, FrameMilliseconds.Max() * 1.15);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(file, 900, 540);
    }
}
