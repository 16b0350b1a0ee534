using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Throng.Game.Tests.Reliability;

/// <summary>
/// A configuration server on 127.0.0.1 that misbehaves in one way for every request: it refuses the
/// connection, resets it, answers 404 or 500, never answers, drips its answer a byte at a time,
/// answers with nothing, sends bytes that are not HTTP, or sends a 10 MB body. Written on raw
/// sockets, because an ordinary web server cannot be made to break the protocol.
/// </summary>
internal sealed class MisbehavingServer : IDisposable
{
    public static readonly string[] Behaviours = ["refusing", "resetting", "404", "500", "hanging", "dripping", "empty", "garbage", "oversized"];

    private const int OversizedBytes = 10 * 1024 * 1024;

    private readonly string _behaviour;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public MisbehavingServer(string behaviour)
    {
        _behaviour = behaviour;
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        if (behaviour == "refusing")
            _listener.Stop();
        else
            _ = AcceptAll();
    }

    public string Address { get; }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAll()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The server was stopped.
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await ReadRequest(stream);
                await Misbehave(client, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up first, as it should.
            }
        }
    }

    private async Task Misbehave(TcpClient client, NetworkStream stream)
    {
        switch (_behaviour)
        {
            case "resetting":
                client.LingerState = new LingerOption(true, 0);
                return;
            case "404":
                await Send(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found");
                return;
            case "500":
                await Send(stream, "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 5\r\nConnection: close\r\n\r\noops!");
                return;
            case "hanging":
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            case "dripping":
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n");
                while (true)
                {
                    await Send(stream, "{");
                    await Task.Delay(20, _stop.Token);
                }
            case "empty":
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                return;
            case "garbage":
                var noise = new byte[4096];
                new Random(7).NextBytes(noise);
                await stream.WriteAsync(noise, _stop.Token);
                return;
            case "oversized":
                // No length announced, so the cap has to act while the body is read.
                await Send(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"appname\": \"");
                var filler = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
                for (var sent = 0; sent < OversizedBytes; sent += filler.Length)
                    await stream.WriteAsync(filler, _stop.Token);
                await Send(stream, "\"}");
                return;
            default:
                throw new ArgumentException($"no such behaviour: {_behaviour}");
        }
    }

    private async Task Send(NetworkStream stream, string text) => await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);

    /// <summary>
    /// Reads the whole request, head and form, so that closing the connection afterwards is an
    /// orderly end: a socket closed with unread data would reset the connection instead.
    /// </summary>
    private async Task ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head) && await stream.ReadAsync(one, _stop.Token) == 1)
            head.Add(one[0]);
        var body = new byte[ContentLengthOf(Encoding.ASCII.GetString([.. head]))];
        await stream.ReadExactlyAsync(body, _stop.Token);
    }

    private static int ContentLengthOf(string head)
    {
        const string name = "content-length:";
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith(name, StringComparison.OrdinalIgnoreCase))
                return int.Parse(line[name.Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }

    private static bool EndsWithBlankLine(List<byte> seen) =>
        seen.Count >= 4 && seen[^4] == '\r' && seen[^3] == '\n' && seen[^2] == '\r' && seen[^1] == '\n';
}
