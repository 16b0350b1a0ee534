using System.Diagnostics;
using System.Globalization;
using Throng.Platform;

namespace Throng.PrefsWriter;

/// <summary>
/// The preference store's kill test, shared by the benchmark and the reliability tests: this
/// program, started as a child process, writes one value after another and acknowledges each write
/// that returned; it is killed by SIGKILL at a random acknowledgement, while it is writing the next
/// ones, and every acknowledged write must be in the store when it is opened again.
/// </summary>
public static class KillTest
{
    /// <summary>The most writes acknowledged before a kill; each round draws its own number up to this.</summary>
    public const int MaxAcknowledgementsPerKill = 400;

    /// <summary>Runs <paramref name="kills"/> rounds on one store file in a folder of its own.</summary>
    public static (int Acknowledged, int Lost) Run(SqliteSynchronous synchronous, int kills, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("throng-kill-").FullName;
        var path = Path.Combine(folder, SqlitePreferenceStore.DefaultFileName);
        var random = new Random(seed);
        int acknowledged = 0, lost = 0;
        try
        {
            for (var round = 0; round < kills; round++)
            {
                var prefix = $"r{round}k";
                var last = RunAndKill(path, synchronous, prefix, random.Next(1, MaxAcknowledgementsPerKill));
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
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"), path, "stream", synchronous.ToString(), prefix })
            start.ArgumentList.Add(argument);
        using var writer = Process.Start(start)!;
        var last = -1;
        while (last + 1 < acknowledgements && writer.StandardOutput.ReadLine() is { } line)
            last = int.Parse(line, CultureInfo.InvariantCulture);
        writer.Kill();
        writer.WaitForExit();
        return last;
    }
}
