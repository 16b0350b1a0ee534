using System.ComponentModel;
using System.Diagnostics;
using Throng.Platform;

namespace Throng.Desktop;

/// <summary>
/// Hands an address to the desktop's opener (xdg-open, open, or the Windows shell). The address
/// travels as one argument, never through a command line that a shell would read.
/// </summary>
public sealed class DesktopUrlLauncher : IUrlLauncher
{
    private readonly string? _opener;

    public DesktopUrlLauncher() : this(OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
    {
    }

    /// <param name="opener">The program given the address as its only argument; null for the Windows shell.</param>
    internal DesktopUrlLauncher(string? opener) => _opener = opener;

    /// <summary>How long the opener is given to fail; one still running by then is taken to have found a browser.</summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMilliseconds(300);

    public bool Launch(Uri address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address.AbsoluteUri));
            if (process is null || !process.WaitForExit(FailureWindow) || process.ExitCode == 0) return true;
            Platform.Platform.Log.Error($"OpenUrl: {_opener ?? "the shell opener"} found nothing to open {address.AbsoluteUri} with (exit code {process.ExitCode})");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Platform.Platform.Log.Error($"OpenUrl: could not start {_opener ?? "the shell opener"} for {address.AbsoluteUri} ({e.Message})");
            return false;
        }
    }

    private ProcessStartInfo StartInfo(string url)
    {
        if (_opener is null)
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
