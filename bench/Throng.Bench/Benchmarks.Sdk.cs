using System.Diagnostics;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    /// <summary>
    /// Start-up with the shipped documents as a fresh process meets it, against System.Text.Json
    /// parsing both documents as a fresh process meets it: each is measured first thing in a child
    /// process of its own (this executable started again with <c>--sdk-init-child</c>), so both pay
    /// their first-use costs and neither warms the other.
    /// </summary>
    public static Benchmark Sdk => new("sdk", ["sdk.init_ms", "sdk.parse_ms", "sdk.init_vs_parse_ratio"], report =>
    {
        var init = Median([.. Enumerable.Range(0, 5).Select(_ => SdkInitChild.Measure("init"))]);
        var parse = Median([.. Enumerable.Range(0, 5).Select(_ => SdkInitChild.Measure("parse"))]);
        report.Figure("sdk.init_ms", init, "ms");
        report.Figure("sdk.parse_ms", parse, "ms");
        report.Figure("sdk.init_vs_parse_ratio", init / parse, "x");
    });
}

/// <summary>The child process of the start-up benchmark: it measures one thing, first thing, and prints it.</summary>
public static class SdkInitChild
{
    public const string Flag = "--sdk-init-child";

    public static double Measure(string what)
    {
        var host = Environment.ProcessPath!;
        string[] arguments = Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? [typeof(Benchmarks).Assembly.Location, Flag, what]
            : [Flag, what];
        using var child = Process.Start(new ProcessStartInfo(host, arguments)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var output = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return double.Parse(output, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static int Run(string what)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        var data = Directory.CreateTempSubdirectory("throng-bench-init-").FullName;
        try
        {
            var elapsed = what == "init" ? TimeInit(assets, data) : TimeParse(assets);
            Console.WriteLine(FormattableString.Invariant($"{elapsed}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static double TimeInit(string assets, string data)
    {
        Platform.Current.Preferences = new MemoryPreferenceStore();
        Platform.Current.Text = new FolderShippedText(Path.Combine(Path.GetDirectoryName(assets)!, "Resources"), assets);
        Platform.Device.PersistentDataPath = data;
        var watch = Stopwatch.StartNew();
        POMIManager.init();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double TimeParse(string assets)
    {
        var watch = Stopwatch.StartNew();
        var gb = File.ReadAllText(Path.Combine(assets, "gbcfg.json"));
        var ad = File.ReadAllText(Path.Combine(assets, "adcfg.json"));
        var parsed = StrictJson.ParseObject(gb).Count + StrictJson.ParseObject(ad).Count;
        var elapsed = watch.Elapsed.TotalMilliseconds;
        GC.KeepAlive(parsed);
        return elapsed;
    }
}
