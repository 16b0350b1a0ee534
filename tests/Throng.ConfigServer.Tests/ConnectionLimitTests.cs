using System.Net;
using System.Net.Sockets;

namespace Throng.ConfigServer.Tests;

/// <summary>How the server keeps its connections within bounds: a limit per client, and the oldest closed for a newcomer.</summary>
public sealed class ConnectionLimitTests
{
    private static async Task<(RunningServer Server, int Port)> Start(int total, int perClient)
    {
        var server = await RunningServer.StartAsync(more: new Dictionary<string, string>
        {
            ["MaxConnections"] = total.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["MaxConnectionsPerClient"] = perClient.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        // Nothing is published, so no connection but the test's own is ever opened: a device's answer is empty.
        return (server, new Uri(server.Address).Port);
    }

    /// <summary>Idle connections from <paramref name="from"/>, opened one after another; nothing is ever sent on them.</summary>
    private static async Task<List<Socket>> Idle(IPAddress from, int port, int count)
    {
        var sockets = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(IPAddress.Loopback, port);
            sockets.Add(socket);
        }
        return sockets;
    }

    /// <summary>Whether the server closed the connection, waiting a little for its word.</summary>
    private static async Task<bool> ClosedByServer(Socket socket)
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try
        {
            return await socket.ReceiveAsync(new byte[1], wait.Token) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    [Fact]
    public async Task Once_half_the_room_is_taken_a_client_holding_its_share_has_its_next_connections_closed()
    {
        var (server, port) = await Start(total: 12, perClient: 3);
        await using var _ = server;
        // Below half the room, the client may hold more than its share.
        var idle = await Idle(IPAddress.Parse("127.0.0.2"), port, 10);

        var closed = await Task.WhenAll(idle.Select(ClosedByServer));
        var answer = await server.AskText("GetGBConfig", "com.throng.game", "google");

        Assert.Equal([.. Enumerable.Repeat(false, 6), .. Enumerable.Repeat(true, 4)], closed);
        Assert.Equal("", answer);
        idle.ForEach(s => s.Dispose());
    }

    [Fact]
    public async Task At_the_limit_the_oldest_connection_makes_room_for_a_device()
    {
        var (server, port) = await Start(total: 4, perClient: 0);
        await using var _ = server;
        var idle = await Idle(IPAddress.Parse("127.0.0.3"), port, 4);

        var answer = await server.AskText("GetGBConfig", "com.throng.game", "google");

        Assert.Equal("", answer);
        Assert.True(await ClosedByServer(idle[0]), "the oldest connection was not closed");
        Assert.False(await ClosedByServer(idle[3]), "a newer connection was closed");
        idle.ForEach(s => s.Dispose());
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::")]
    public void A_client_is_its_IPv4_address_or_its_IPv6_64(string address, string client)
    {
        Assert.Equal(IPAddress.Parse(client), ConnectionGuard.ClientOf(new IPEndPoint(IPAddress.Parse(address), 40000)));
    }
}
