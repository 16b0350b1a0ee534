/*
 * Supplies an X display name for window tests. Start returns the session's display if there is
 * one; otherwise it launches Xvfb, waits for the display number on its standard output and keeps
 * the process. Dispose ends only a server started here.
 */
using System.Diagnostics;

namespace Throng.Desktop.Tests;

/// <summary>
/// A display for a test: the session's own when DISPLAY is set, else a private Xvfb server on a
/// display number Xvfb picks itself (-displayfd), killed when disposed.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>
    /// Null when the display belongs to the session, which Dispose must then leave running.
    /// </summary>
    private readonly Process? _server;

    public string Name { get; }

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public static XvfbDisplay Start(TimeSpan timeout)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new XvfbDisplay(existing, null);
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Descriptor 1 is standard output, so the number Xvfb picks arrives on the redirected
        // stream. It is written once the server is ready for clients.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this exception when the executable cannot be found or run.
            throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb): " + e.Message, e);
        }
        // Drains standard error so that a full pipe cannot stall the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        // Wait returns false on a timeout; an empty or null line means the output closed without a
        // number. Either way the server is killed before throwing, since no caller would hold it.
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill(entireProcessTree: true);
            throw new TimeoutException($"Xvfb reported no display number within {timeout.TotalSeconds} s");
        }
        // Xvfb reports the bare number, so "99" becomes ":99".
        return new XvfbDisplay(":" + line.Result.Trim(), server);
    }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill(entireProcessTree: true);
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
