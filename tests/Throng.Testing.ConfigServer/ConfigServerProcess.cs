using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Throng.Testing;

/// <summary>
/// The configuration server's executable as a process of its own, on a free loopback port, as a
/// replica runs in production. It is ready once its /health answers; disposing kills it.
/// </summary>
public sealed class ConfigServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output = new();

    private ConfigServerProcess(Process process, string address)
    {
        _process = process;
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) _output.Enqueue(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) _output.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Address = address;
    }

    public string Address { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>What it printed so far, both outputs.</summary>
    public string Output => string.Join("\n", _output);

    /// <summary>
    /// The command line: the executable next to the caller's own assemblies, under <c>prlimit</c> when
    /// <paramref name="descriptorLimit"/> is given, so the server has that many file descriptors and no more.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments, int? descriptorLimit = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(descriptorLimit is null ? dotnet : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit is { } limit)
        {
            start.ArgumentList.Add($"--nofile={limit}:{limit}");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.ConfigServer.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("ConfigServer__AdminToken");
        return start;
    }

    /// <summary>
    /// Starts the server with <paramref name="settings"/> (names in the "ConfigServer" section) and
    /// waits until it serves; with <paramref name="descriptorLimit"/> it runs with that many file descriptors.
    /// </summary>
    public static async Task<ConfigServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings, int? descriptorLimit = null)
    {
        var address = "http://127.0.0.1:" + FreePort();
        var start = StartInfo(["--ConfigServer:Url=" + address, .. settings.Select(s => $"--ConfigServer:{s.Key}={s.Value}")], descriptorLimit);
        var server = new ConfigServerProcess(Process.Start(start)!, address);
        try
        {
            await server.WaitUntilServing();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs the server to its end, for a start that should fail. One that serves instead is stopped
    /// and gives no exit code, as does one still starting after the limit.
    /// </summary>
    public static (int? ExitCode, string Stdout, string Stderr) Run(params string[] arguments)
    {
        using var server = Process.Start(StartInfo(arguments))!;
        var stdout = new StringBuilder();
        var serving = false;
        server.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            lock (stdout)
            {
                stdout.AppendLine(line.Data);
                serving |= line.Data.Contains("Serving on ", StringComparison.Ordinal);
            }
        };
        var stderr = server.StandardError.ReadToEndAsync();
        server.BeginOutputReadLine();
        var clock = Stopwatch.StartNew();
        while (!server.WaitForExit(50))
        {
            bool started;
            lock (stdout) started = serving;
            if (!started && clock.Elapsed < StartLimit) continue;
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            return (null, stdout.ToString(), stderr.Result);
        }
        server.WaitForExit();
        lock (stdout) return (server.ExitCode, stdout.ToString(), stderr.Result);
    }

    private async Task WaitUntilServing()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the server at {Address} ended with {_process.ExitCode}: {Output}");
            if (clock.Elapsed > StartLimit)
                throw new TimeoutException($"the server at {Address} did not serve within {StartLimit.TotalSeconds} s");
            try
            {
                using var health = await client.GetAsync(Address + "/health");
                if (health.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
    }

    /// <summary>The memory the server holds now (its resident set), from /proc.</summary>
    public long ResidentBytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>Asks the server to stop as a service manager would (SIGTERM) and waits until it has.</summary>
    public void Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!_process.WaitForExit(StartLimit))
            throw new TimeoutException("the server did not stop when asked: " + Output);
    }

    /// <summary>Ends the process at once, as a crash or a lost machine would.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
