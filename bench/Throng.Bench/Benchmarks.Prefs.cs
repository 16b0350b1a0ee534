using System.Diagnostics;
using Throng.Platform;

namespace Throng.Bench;

using Platform = Throng.Platform.Platform;

public static partial class Benchmarks
{
    private const int PrefsKills = 100;
    private const int PrefsTimedWrites = 5000;

    /// <summary>
    /// The preference store under both WAL synchronous settings, side by side in one run: the time of
    /// one write (p50, p99, max over a run of writes on this thread), and the kill test: a child
    /// process (tests/PrefsWriter) writes one value after another and acknowledges each write that
    /// returned; it is killed by SIGKILL at a random acknowledgement, and every acknowledged write
    /// must be in the store when it is opened again.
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
                var (acknowledged, lost) = KillTest(synchronous);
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

    private static (int Acknowledged, int Lost) KillTest(SqliteSynchronous synchronous)
    {
        var folder = Directory.CreateTempSubdirectory("throng-bench-kill-").FullName;
        var path = Path.Combine(folder, SqlitePreferenceStore.DefaultFileName);
        var random = new Random(1234);
        int acknowledged = 0, lost = 0;
        try
        {
            for (var round = 0; round < PrefsKills; round++)
            {
                var prefix = $"r{round}k";
                var last = RunAndKill(path, synchronous, prefix, random.Next(1, 400));
                acknowledged += last + 1;
                using var store = new SqlitePreferenceStore(path, synchronous);
                for (var i = 0; i <= last; i++)
                    if (store.GetString(prefix + i) != "value " + i)
                        lost++;
            }
            return (acknowledged, lost);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Starts the writer, kills it with SIGKILL after <paramref name="acknowledgements"/> acknowledged writes; the last acknowledged number.</summary>
    private static int RunAndKill(string path, SqliteSynchronous synchronous, string prefix, int acknowledgements)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"), path, "stream", synchronous.ToString(), prefix })
            start.ArgumentList.Add(argument);
        using var writer = Process.Start(start)!;
        var last = -1;
        while (last + 1 < acknowledgements && writer.StandardOutput.ReadLine() is { } line)
            last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        writer.Kill();
        writer.WaitForExit();
        return last;
    }
}
