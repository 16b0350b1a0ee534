using System.Diagnostics;

namespace Throng.ConfigServer.Tests;

/// <summary>The server's executable run as a child process, the way a publisher starts it.</summary>
internal static class ServerProcess
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(20);

    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Throng.ConfigServer.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("ConfigServer__AdminToken");
        return start;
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
