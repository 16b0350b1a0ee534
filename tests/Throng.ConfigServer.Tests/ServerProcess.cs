using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Throng.ConfigServer.Tests;

/// <summary>The server's executable run as a child process, the way a publisher starts it.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(20);

    private readonly Process _process;

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output;

    private ServerProcess(Process process, string address, System.Collections.Concurrent.ConcurrentQueue<string> output)
    {
        _process = process;
        Address = address;
        _output = output;
    }

    /// <summary>What it printed so far, both outputs.</summary>
    public string Output => string.Join("\n", _output);

    /// <summary>Where it listens, as it said when it started.</summary>
    public string Address { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// The command line: the executable under <c>prlimit</c> when <paramref name="descriptorLimit"/> is
    /// given, so the server runs with that many file descriptors and no more.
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

    [GeneratedRegex(@"Serving on (http\S+?),")]
    private static partial Regex ServingLine();

    /// <summary>Starts a server on a free loopback port over <paramref name="dataDirectory"/>, with the test token, and waits until it serves.</summary>
    public static ServerProcess Start(string dataDirectory, int? descriptorLimit = null, params string[] arguments)
    {
        var start = StartInfo(["--ConfigServer:Url=http://127.0.0.1:0", "--ConfigServer:DataDirectory=" + dataDirectory, .. arguments], descriptorLimit);
        start.Environment["ConfigServer__AdminToken"] = RunningServer.Token;
        var process = Process.Start(start)!;
        var serving = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            output.Enqueue(line.Data);
            if (ServingLine().Match(line.Data) is { Success: true } match)
                serving.TrySetResult(match.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.Exited += (_, _) => serving.TrySetException(new InvalidOperationException("the server ended: " + string.Join("\n", output)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!serving.Task.Wait(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the server did not start: " + string.Join("\n", output));
        }
        return new ServerProcess(process, serving.Task.Result, output);
    }

    /// <summary>The memory the server holds now (its resident set), from /proc.</summary>
    public long ResidentBytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>Asks the server to stop as a service manager would (SIGTERM) and waits until it has.</summary>
    public void Stop()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!_process.WaitForExit(RunLimit))
            Assert.Fail("the server did not stop when asked: " + Output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    /// <summary>Runs the server to its end; one that is still serving after the limit is killed and the test fails.</summary>
    public static (int ExitCode, string Stdout, string Stderr) Run(params string[] arguments)
    {
        using var server = Process.Start(StartInfo(arguments))!;
        var stdout = server.StandardOutput.ReadToEndAsync();
        var stderr = server.StandardError.ReadToEndAsync();
        if (!server.WaitForExit(RunLimit))
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            Assert.Fail($"the server was still running after {RunLimit.TotalSeconds} s; output:\n{stdout.Result}{stderr.Result}");
        }
        return (server.ExitCode, stdout.Result, stderr.Result);
    }
}
