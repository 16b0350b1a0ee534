using System.Net.Sockets;

namespace Throng.Desktop;

/// <summary>
/// Whether a window can open, asked before the native library starts: without a display the window
/// library only warns and the process then dies in native code, so the answer must come first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplay = "no display: run under xvfb-run or pass --headless";

    private const string X11SocketFolder = "/tmp/.X11-unix/X";
    private const int X11TcpBasePort = 6000;
    private static readonly TimeSpan ConnectLimit = TimeSpan.FromSeconds(2);

    /// <summary>Null when the X display named by <paramref name="display"/> (the DISPLAY variable) answers; otherwise why not.</summary>
    public static string? ProblemOf(string? display)
    {
        if (string.IsNullOrWhiteSpace(display) || !TryParse(display, out var host, out var number))
            return NoDisplay;
        return Answers(host, number) ? null : $"{NoDisplay} (the display {display} does not answer)";
    }

    /// <summary>"[host]:number[.screen]"; a host of "unix" or none means this machine's socket.</summary>
    private static bool TryParse(string display, out string host, out int number)
    {
        number = 0;
        var colon = display.LastIndexOf(':');
        host = colon < 0 ? "" : display[..colon];
        if (colon < 0) return false;
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        return int.TryParse(dot < 0 ? rest : rest[..dot], out number) && number >= 0;
    }

    private static bool Answers(string host, int number)
    {
        if (host is "" or "unix")
            return Connects(new UnixDomainSocketEndPoint(X11SocketFolder + number))
                || Connects(new UnixDomainSocketEndPoint("\0" + X11SocketFolder + number));
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(host, X11TcpBasePort + number).Wait(ConnectLimit);
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
