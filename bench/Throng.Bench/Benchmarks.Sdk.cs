using System.Diagnostics;
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    /// <summary>
    /// Start-up with the shipped documents as a fresh process meets it: the benchmark starts this
    /// executable again with <c>--sdk-init-child</c>, whose first act is <c>init</c>, and reads the
    /// figures back. The parse time of both documents by System.Text.Json alone is measured in that
    /// same child right after, on first use as well (a second document model type is not warm yet).
    /// </summary>
    public static Benchmark Sdk => new("sdk", ["sdk.init_ms", "sdk.init_vs_parse_ratio"], report =>
    {
        var host = Environment.ProcessPath!;
        string[] arguments = Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? [typeof(Benchmarks).Assembly.Location, SdkInitChild.Flag]
            : [SdkInitChild.Flag];
        var child = Process.Start(new ProcessStartInfo(host, arguments)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        child.WaitForExit();
        var init = SdkInitChild.Read(lines, "init");
        var parse = SdkInitChild.Read(lines, "parse");
        report.Figure("sdk.init_ms", init, "ms");
        report.Figure("sdk.init_vs_parse_ratio", init / parse, "x");
    });
}

/// <summary>The child process of the start-up benchmark.</summary>
public static class SdkInitChild
{
    public const string Flag = "--sdk-init-child";

    public static int Run()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var data = Directory.CreateTempSubdirectory("throng-bench-init-").FullName;
        try
        {
            Platform.Preferences = new MemoryPreferenceStore();
            Platform.Text = new FolderShippedText(Path.Combine(assets, "Resources"), Path.Combine(assets, "StreamingAssets"));
            Platform.Device.PersistentDataPath = data;
            var watch = Stopwatch.StartNew();
            POMIManager.init();
            var init = watch.Elapsed.TotalMilliseconds;

            var gb = File.ReadAllText(Path.Combine(assets, "StreamingAssets", "gbcfg.json"));
            var ad = File.ReadAllText(Path.Combine(assets, "StreamingAssets", "adcfg.json"));
            watch.Restart();
            var parsed = JsonNode.Parse(gb)!.AsObject().Count + JsonNode.Parse(ad)!.AsObject().Count;
            var parse = watch.Elapsed.TotalMilliseconds;
            GC.KeepAlive(parsed);
            Console.WriteLine(FormattableString.Invariant($"init {init}"));
            Console.WriteLine(FormattableString.Invariant($"parse {parse}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    public static double Read(string[] lines, string name) =>
        double.Parse(lines.Single(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
}
