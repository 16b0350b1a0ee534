using System.Diagnostics;
using Npgsql;

namespace Throng.Testing;

/// <summary>
/// One throwaway PostgreSQL cluster for the whole test run, started on first use with the system's
/// initdb and pg_ctl (the Debian postgresql package) and stopped when the run ends. It listens on a
/// unix socket in a temporary folder only, so runs side by side never meet. Run as root, the server
/// runs as the postgres user, as PostgreSQL requires. Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private static readonly Lazy<PostgresCluster> Started = new(StartNew, LazyThreadSafetyMode.ExecutionAndPublication);

    private const string Prefix = "throng-pg-";

    /// <summary>Not $TMPDIR: the postgres user must be able to reach the folder, and a socket path must stay short.</summary>
    private const string TempRoot = "/tmp";

    private readonly string _bin;
    private readonly string _folder;

    private PostgresCluster(string bin, string folder)
    {
        _bin = bin;
        _folder = folder;
    }

    /// <summary>The run's cluster, which no test stops.</summary>
    public static PostgresCluster Shared => Started.Value;

    private string Data => Path.Combine(_folder, "data");

    /// <summary>The socket folder: Npgsql takes a host that is a path as a unix socket's folder.</summary>
    private string Socket => Path.Combine(_folder, "socket");

    /// <summary>A connection string to a new, empty database.</summary>
    public string NewDatabase()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ConnectionString("postgres")))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    private string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = Socket, Username = "postgres", Database = database, Pooling = true, Timeout = 5 }.ToString();

    /// <summary>Stops the server abruptly, as a crash or a lost machine would, keeping its data.</summary>
    public void Stop() => PgCtl("stop", "-m", "immediate", "-w");

    /// <summary>Starts the server again on the same data.</summary>
    public void Resume() => PgCtl("start", "-w", "-l", Path.Combine(_folder, "server.log"), "-o", $"-c listen_addresses='' -k {Socket} -c fsync=off -c full_page_writes=off -c max_connections=300");

    /// <summary>A cluster of the caller's own, for a test that stops and starts it.</summary>
    public static PostgresCluster StartNew()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault()
            : null;
        if (bin is null)
            throw new InvalidOperationException("PostgreSQL is not installed: the store tests need initdb and pg_ctl under /usr/lib/postgresql (apt-get install postgresql; .ci/run does it)");
        RemoveAbandoned();
        var folder = Run(AsServerUser("mktemp", "-d", Path.Combine(TempRoot, Prefix + "XXXXXX"))).Trim();
        var cluster = new PostgresCluster(bin, folder);
        Run(AsServerUser("mkdir", cluster.Socket));
        Run(AsServerUser(Path.Combine(bin, "initdb"), "-D", cluster.Data, "-U", "postgres", "--auth=trust", "--no-sync", "-E", "UTF8", "--locale=C"));
        cluster.Resume();
        cluster.RemoveWhenGone(Environment.ProcessId);
        return cluster;
    }

    /// <summary>
    /// A run that is killed leaves its stopped cluster behind. One without a running server that is
    /// older than any start takes is removed; a cluster of a run going on beside this one is kept.
    /// </summary>
    private static void RemoveAbandoned()
    {
        foreach (var folder in Directory.GetDirectories(TempRoot, Prefix + "*"))
            if (!File.Exists(Path.Combine(folder, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(folder) < DateTime.UtcNow.AddMinutes(-10))
                Directory.Delete(folder, recursive: true);
    }

    public void Dispose()
    {
        StopQuietly();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The test host leaves no time to clean up at its exit, and a killed run none at all, so a
    /// process of its own session waits for this one to end, then stops the server and removes the files.
    /// </summary>
    private void RemoveWhenGone(int pid)
    {
        var pgCtl = AsServerUser(Path.Combine(_bin, "pg_ctl"), "-D", Data, "stop", "-m", "immediate", "-w");
        var script = "exec </dev/null >/dev/null 2>&1; while kill -0 \"$1\" 2>/dev/null; do sleep 0.5; done; shift 2; \"$@\" >/dev/null 2>&1; rm -rf \"$0\"";
        var watcher = new ProcessStartInfo("setsid", ["sh", "-c", script, _folder, pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "-", pgCtl.FileName, .. pgCtl.ArgumentList])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process.Start(watcher)!.Dispose();
    }

    private void StopQuietly()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
            // Already stopped by a test that took it down.
        }
    }

    private void PgCtl(params string[] args) => Run(AsServerUser([Path.Combine(_bin, "pg_ctl"), "-D", Data, .. args]));

    /// <summary>PostgreSQL refuses to run as root, so as root the command runs as the postgres user.</summary>
    private static ProcessStartInfo AsServerUser(params string[] command)
    {
        var start = Environment.UserName == "root"
            ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", .. command])
            : new ProcessStartInfo(command[0], command[1..]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        return start;
    }

    private static string Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed ({process.ExitCode}): {errors.Result}{output.Result}");
        return output.Result;
    }
}
