/*
 * Keeps far more idle connections aimed at one server process than its descriptor limit allows,
 * and meanwhile asks it device questions on fresh connections. The test publishes one document,
 * starts the holders of the nested flood class, waits until half as many connections as there are
 * slots were opened, and only then begins to ask. Counters shared by the holders are read before
 * the flood is cancelled, and the assertions come after every holder has ended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Throng.ConfigServer.Tests.Reliability;

/// <summary>
/// The server run with 1,024 file descriptors while clients on many addresses hold thousands of
/// idle connections open and open a new one each time one is closed: it stays up and every device
/// question is answered.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class ConnectionFloodTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Even the short run's 30 × 100 = 3,000 slots are nearly three times this limit, so the server
    /// cannot hold them all at once.
    /// </summary>
    private const int DescriptorLimit = 1024;

    private readonly TempFolder _data = new("throng-configserver-flood-");

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task Thousands_of_held_connections_at_a_low_descriptor_limit_leave_every_device_answered()
    {
        // The long run has 150 × 100 = 15,000 slots and 3,000 questions, the short one 3,000 slots
        // and 200 questions.
        var (addresses, perAddress, questions) = ReliabilityRun.IsLong ? (150, 100, 3_000) : (30, 100, 200);
        using var server = await ConfigServerProcess.StartAsync(new Dictionary<string, string> { ["DataDirectory"] = _data.Path, ["AdminToken"] = RunningServer.Token }, DescriptorLimit);
        var document = Documents.Ad("flood_it");
        using var devices = new HttpClient();
        // Published before the flood starts, so every later question has one known right answer to
        // be compared with.
        using (var publish = new HttpRequestMessage(HttpMethod.Put, server.Address + "/admin/documents/ad/com.throng.game/google") { Content = new StringContent(document) })
        {
            publish.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
            using var published = await devices.SendAsync(publish);
            Assert.Equal(HttpStatusCode.Created, published.StatusCode);
        }
        var port = new Uri(server.Address).Port;
        using var stop = new CancellationTokenSource();
        var flood = new Flood();
        var holders = Enumerable.Range(0, addresses * perAddress)
            .Select(i => flood.HoldAsync(new IPAddress([127, 0, (byte)(1 + i / perAddress / 250), (byte)(2 + i / perAddress % 250)]), port, stop.Token))
            .ToList();
        // Half the slots is 1,500 connections in the short run, already past the descriptor limit,
        // so the questions meet a server under pressure.
        await flood.Reached(addresses * perAddress / 2);
        var clock = Stopwatch.StartNew();

        var answered = 0;
        var failures = new List<string>();
        await Parallel.ForAsync(0, questions, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (i, _) =>
        {
            var ask = new HttpRequestMessage(HttpMethod.Post, server.Address + "/appserver/index.php/GetADConfig")
            {
                Content = new FormUrlEncodedContent(RunningServer.Form("com.throng.game", "google", "device-" + i)),
            };
            // A device asks once at start, on a connection of its own.
            ask.Headers.ConnectionClose = true;
            try
            {
                // Counts as answered only with status 200 and the exact published text; a 200 with
                // other text is listed as a failure.
                using var answer = await devices.SendAsync(ask);
                if (answer.StatusCode == HttpStatusCode.OK && await answer.Content.ReadAsStringAsync() == document)
                    Interlocked.Increment(ref answered);
                else
                    lock (failures) failures.Add(answer.StatusCode.ToString());
            }
            catch (HttpRequestException e)
            {
                lock (failures) failures.Add(e.Message);
            }
        });
        var asking = clock.Elapsed;
        // Read before the cancel, because each holder lowers the held count as it leaves and it
        // would be zero afterwards.
        var (opened, held) = (flood.Opened, flood.Held);
        // Holders swallow the cancellation themselves, so waiting for them ends normally.
        await stop.CancelAsync();
        await Task.WhenAll(holders);

        output.WriteLine($"reliability: {addresses * perAddress} idle connection slots from {addresses} addresses, reopened as closed, server at {DescriptorLimit} descriptors " +
                         $"({ReliabilityRun.Mode} run): {opened} connections opened, {held} open on the clients' side at the end (the rest of the server's room and its backlog); devices answered {answered} of {questions} in {asking.TotalSeconds:0.0} s; " +
                         $"server {(server.HasExited ? "DIED" : "up")}");
        // Checked first, so that a dead server is reported with its output and not as a row of
        // failed questions.
        Assert.False(server.HasExited, "the server died: " + server.Output);
        Assert.True(failures.Count == 0, $"{failures.Count} device questions failed, first: {failures.FirstOrDefault()}");
        Assert.Equal(questions, answered);
        // More connections than slots means that at least one slot connected twice.
        Assert.True(opened > addresses * perAddress, "the flood never had a connection closed and reopened");
    }

    /// <summary>Clients that open a connection, send nothing, and open another as soon as the server closes it.</summary>
    private sealed class Flood
    {
        private long _opened;
        private long _held;
        private readonly TaskCompletionSource _firstClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public long Opened => Interlocked.Read(ref _opened);

        /// <summary>
        /// Counts connections whose connect completed on the client's side, which includes those
        /// waiting in the server's backlog.
        /// </summary>
        public long Held => Interlocked.Read(ref _held);

        /// <summary>Returns once <paramref name="connections"/> were opened.</summary>
        public async Task Reached(long connections)
        {
            // The opened count only grows, so polling cannot miss the moment, even when many of
            // those connections are closed again.
            while (Opened < connections)
                await Task.Delay(10);
        }

        /// <summary>
        /// One slot of the flood: each pass makes a new socket, connects, waits for the close and
        /// starts over until stop is cancelled. A failure to create, set up or bind the socket lies
        /// outside the try and ends the holder, to surface where the test awaits it.
        /// </summary>
        public async Task HoldAsync(IPAddress from, int port, CancellationToken stop)
        {
            var buffer = new byte[1];
            while (!stop.IsCancellationRequested)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Pick the port at connect, so churning connections do not run out of ports per address.
                const int ipBindAddressNoPort = 24;
                // Has to be set before the bind below, which would otherwise pick the port itself.
                socket.SetRawSocketOption(0, ipBindAddressNoPort, BitConverter.GetBytes(1));
                socket.Bind(new IPEndPoint(from, 0));
                try
                {
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
                    Interlocked.Increment(ref _opened);
                    Interlocked.Increment(ref _held);
                    try
                    {
                        // Returns when the server closes the connection.
                        await socket.ReceiveAsync(buffer, stop);
                    }
                    finally
                    {
                        // In a finally, so that a reset or a cancel lowers the count just as a
                        // normal close does.
                        Interlocked.Decrement(ref _held);
                    }
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    // The short pause keeps refused connects from spinning. It takes no stop
                    // token, since a cancel thrown from inside this catch would escape the holder.
                    if (!stop.IsCancellationRequested)
                        await Task.Delay(5, CancellationToken.None);
                }
            }
        }
    }
}
