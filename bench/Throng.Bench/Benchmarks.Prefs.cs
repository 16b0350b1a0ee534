using System.Diagnostics;
using Throng.Platform;
using Throng.PrefsWriter;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    private const int PrefsKills = 100;
    private const int PrefsTimedWrites = 5000;

    /// <summary>
    /// The preference store under both WAL synchronous settings, side by side in one run: the time of
    /// one write (p50, p99, max over a run of writes on this thread), and the kill test that
    /// tools/PrefsWriter holds (<see cref="KillTest"/>).
    /// </summary>
    public static Benchmark Prefs => new("prefs",
        [.. new[] { "normal", "full" }.SelectMany(s => new[] { "write_p50_us", "write_p99_us", "write_max_us", "kills", "acknowledged", "lost" }.Select(f => $"prefs.{s}.{f}"))],
        report =>
        {
            InstallFreshServices();
            foreach (var synchronous in new[] { SqliteSynchronous.Normal, SqliteSynchronous.Full })
            {
                var name = "prefs." + synchronous.ToString().ToLowerInvariant();
                var latencies = WriteLatencies(synchronous);
                report.Figure(name + ".write_p50_us", Percentile(latencies, 0.50), "us");
                report.Figure(name + ".write_p99_us", Percentile(latencies, 0.99), "us");
                report.Figure(name + ".write_max_us", latencies[^1], "us");
                var (acknowledged, lost) = KillTest.Run(synchronous, PrefsKills, seed: 1234);
                report.Figure(name + ".kills", PrefsKills, "kills");
                report.Figure(name + ".acknowledged", acknowledged, "writes");
                report.Figure(name + ".lost", lost, "writes");
            }
        });

    /// <summary>Sorted microseconds of single writes, alternating a level number and a short document.</summary>
    private static double[] WriteLatencies(SqliteSynchronous synchronous)
    {
        var folder = Directory.CreateTempSubdirectory("throng-bench-prefs-").FullName;
        try
        {
            using var store = new SqlitePreferenceStore(Path.Combine(folder, SqlitePreferenceStore.DefaultFileName), synchronous);
            var document = new string('d', 2000);
            for (var i = 0; i < 200; i++)
                store.SetInt("warm", i);
            var ticks = new double[PrefsTimedWrites];
            for (var i = 0; i < PrefsTimedWrites; i++)
            {
                var started = Stopwatch.GetTimestamp();
                if (i % 2 == 0) store.SetInt("Level", i);
                else store.SetString("gbconfig", document);
                ticks[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            }
            Array.Sort(ticks);
            return ticks;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(share * sorted.Length) - 1)];
}
