using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Throng.ConfigServer;

/// <summary>
/// Keeps the server's open connections within what it can hold, whatever clients do. A connection
/// is taken from the system only when there is room for it, so the descriptors never run out: at
/// <see cref="Total"/> open connections the oldest is closed first. Once half the room is taken, a
/// client (an IPv4 address, or an IPv6 /64) that holds <see cref="PerClient"/> already has its new
/// one closed at once; below that a client may hold more, as many devices behind one carrier's
/// address do at a busy moment. A device's question takes milliseconds, so the oldest connections
/// are the idle ones, and a flood of held connections cannot keep a device from being answered.
/// </summary>
public sealed class ConnectionGuard(int total, int perClient, RefusalLog refusals)
{
    /// <summary>The most connections open at once.</summary>
    public int Total { get; } = total;

    /// <summary>The most connections one client holds once half the room is taken; 0 for no limit (behind a proxy, every client is the proxy).</summary>
    public int PerClient { get; } = perClient;

    private RefusalLog Refusals { get; } = refusals;

    private readonly SemaphoreSlim _room = new(total, total);
    private readonly Lock _lock = new();
    private readonly LinkedList<GuardedConnection> _oldestFirst = new();
    private readonly Dictionary<IPAddress, int> _perClient = new();

    /// <summary>The transport that listens through this guard, over the system's sockets.</summary>
    public IConnectionListenerFactory Over(IConnectionListenerFactory sockets) => new GuardedListenerFactory(sockets, this);

    /// <summary>Waits for room for one more connection, closing the oldest when there is none.</summary>
    private async ValueTask MakeRoomAsync(CancellationToken cancel)
    {
        if (_room.Wait(0))
            return;
        GuardedConnection? oldest;
        lock (_lock)
        {
            oldest = _oldestFirst.First?.Value;
            if (oldest is not null)
                _oldestFirst.RemoveFirst();
        }
        if (oldest is not null)
        {
            Refusals.Refused($"Closed the oldest connection, from {oldest.Client}, to make room: {Total} connections are open");
            oldest.Abort(new ConnectionAbortedException("closed to make room for a newer connection"));
        }
        await _room.WaitAsync(cancel);
    }

    /// <summary>Counts an accepted connection; false when its client holds as many as it may.</summary>
    private bool Admit(GuardedConnection connection)
    {
        lock (_lock)
        {
            var count = _perClient.GetValueOrDefault(connection.Client);
            _perClient[connection.Client] = count + 1;
            if (PerClient > 0 && count >= PerClient && _oldestFirst.Count >= Total / 2)
                return false;
            connection.Node = _oldestFirst.AddLast(connection);
            return true;
        }
    }

    /// <summary>The connection's socket is closed: its room is free again.</summary>
    private void Release(GuardedConnection connection)
    {
        lock (_lock)
        {
            if (connection.Node?.List is not null)
                _oldestFirst.Remove(connection.Node);
            if (--_perClient[connection.Client] == 0)
                _perClient.Remove(connection.Client);
        }
        _room.Release();
    }

    /// <summary>An IPv4 address as itself (also when mapped into IPv6); an IPv6 address by its /64, which one subscriber holds whole.</summary>
    public static IPAddress ClientOf(EndPoint? endPoint)
    {
        if (endPoint is not IPEndPoint { Address: var address })
            return IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    /// <summary>
    /// The default for <see cref="Total"/>: the process's descriptor limit less a quarter (at least 64)
    /// left for the store, the log and the runtime, and no more than 10,000.
    /// </summary>
    public static int DefaultTotal()
    {
        const int most = 10_000;
        var limit = DescriptorLimit();
        return limit is null ? most : (int)Math.Clamp(limit.Value - Math.Max(64, limit.Value / 4), 16, most);
    }

    /// <summary>The soft limit on open files, from /proc; null where there is none to read.</summary>
    private static long? DescriptorLimit()
    {
        const string path = "/proc/self/limits";
        const string name = "Max open files";
        if (!File.Exists(path))
            return null;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal));
        var soft = line?[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    private sealed class GuardedListenerFactory(IConnectionListenerFactory sockets, ConnectionGuard guard) : IConnectionListenerFactory, IConnectionListenerFactorySelector
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            new GuardedListener(await sockets.BindAsync(endpoint, cancellationToken), guard);

        public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint;
    }

    private sealed class GuardedListener(IConnectionListener sockets, ConnectionGuard guard) : IConnectionListener
    {
        public EndPoint EndPoint => sockets.EndPoint;

        /// <summary>Takes the next connection once there is room; one from a client over its limit is closed at once, and the next taken.</summary>
        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                await guard.MakeRoomAsync(cancellationToken);
                ConnectionContext? accepted;
                try
                {
                    accepted = await sockets.AcceptAsync(cancellationToken);
                }
                catch
                {
                    guard._room.Release();
                    throw;
                }
                if (accepted is null)
                {
                    guard._room.Release();
                    return null;
                }
                var connection = new GuardedConnection(accepted, guard);
                if (guard.Admit(connection))
                    return connection;
                guard.Refusals.Refused($"Refused a connection from {connection.Client}: it holds {guard.PerClient} connections already");
                await connection.DisposeAsync();
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => sockets.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => sockets.DisposeAsync();
    }

    /// <summary>A connection as the sockets gave it, which frees its room when its socket is closed.</summary>
    private sealed class GuardedConnection(ConnectionContext inner, ConnectionGuard guard) : ConnectionContext
    {
        private int _disposed;

        public IPAddress Client { get; } = ClientOf(inner.RemoteEndPoint);

        public LinkedListNode<GuardedConnection>? Node { get; set; }

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }

        public override IFeatureCollection Features => inner.Features;

        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }

        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }

        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }

        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _disposed, 1) == 1)
                return;
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                guard.Release(this);
            }
        }
    }
}
