using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Throng.Testing;

/// <summary>
/// The configuration server's executable as a process of its own, on a free loopback port, as a
/// replica runs in production. It is ready once its /health answers; disposing kills it.
/// </summary>
public sealed class ConfigServerProcess : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly Task<string> _errors;

    private ConfigServerProcess(Process process, string address)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEndAsync();
        Address = address;
    }

    public string Address { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the server next to the caller's own assemblies with <paramref name="settings"/> (names in
    /// the "ConfigServer" section) and waits until it serves.
    /// </summary>
    public static async Task<ConfigServerProcess> StartAsync(IReadOnlyDictionary<string, string> settings)
    {
        var address = "http://127.0.0.1:" + FreePort();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.ConfigServer.dll"));
        start.ArgumentList.Add("--ConfigServer:Url=" + address);
        foreach (var (name, value) in settings)
            start.ArgumentList.Add($"--ConfigServer:{name}={value}");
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

    private async Task WaitUntilServing()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the server at {Address} ended with {_process.ExitCode}: {await _errors}");
            if (clock.Elapsed > StartLimit)
                throw new TimeoutException($"the server at {Address} did not serve within {StartLimit.TotalSeconds} s");
            try
            {
                using var health = await client.GetAsync(Address + "/health");
                if (health.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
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
