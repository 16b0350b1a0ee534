/*
 * Floods a server process with device questions that each carry a new id, then compares the count
 * on the admin page with the number sent, and the size of the closed store with a fixed ceiling.
 * The short run is bounded by a number of requests and the long run by time. Store size and memory
 * are read after the publish and again after the flood, and the server is stopped before the final
 * size is taken.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Throng.ConfigServer.Tests.Reliability;

/// <summary>
/// Requests that each carry a device id never seen before: the store stays the same size however
/// many arrive, and the admin page shows the count as approximate, within a few percent.
/// <c>THRONG_RELIABILITY=long</c> floods for 30 s.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed partial class DeviceIdFloodTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The store with its one document and that version's sketch, closed; a row a device would be hundreds of kilobytes.</summary>
    private const long MostStoreBytes = 64 * 1024;

    private readonly TempFolder _data = new("throng-configserver-ids-");

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The group captures the digits with their thousands separators, which are removed before
    /// parsing.
    /// </summary>
    [GeneratedRegex(@"<td>≈ ([0-9,]+)</td>")]
    private static partial Regex ApproximateCount();

    /// <summary>
    /// Sums every file directly in the data folder, so a write-ahead log counts while it exists.
    /// </summary>
    private long StoreBytes() => Directory.GetFiles(_data.Path).Sum(f => new FileInfo(f).Length);

    [Fact]
    public async Task A_flood_of_new_device_ids_leaves_the_store_its_size_and_the_count_approximate()
    {
        // One bound applies in each mode; the other is set to its largest value and so has no
        // effect.
        var limit = ReliabilityRun.IsLong ? TimeSpan.FromSeconds(30) : TimeSpan.MaxValue;
        var most = ReliabilityRun.IsLong ? int.MaxValue : 5_000;
        using var server = await ConfigServerProcess.StartAsync(new Dictionary<string, string> { ["DataDirectory"] = _data.Path, ["AdminToken"] = RunningServer.Token });
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
        using (var published = await client.PutAsync(server.Address + "/admin/documents/ad/com.throng.game/google", new StringContent(Documents.Ad("ids_it"))))
            Assert.Equal(HttpStatusCode.Created, published.StatusCode);
        var (storeBefore, memoryBefore) = (StoreBytes(), server.ResidentBytes());
        var clock = Stopwatch.StartNew();

        var sent = 0;
        await Parallel.ForAsync(0, 16, async (_, _) =>
        {
            int id;
            // The increment hands each id to one body only. Each body ends by claiming one id that
            // it does not send.
            while ((id = Interlocked.Increment(ref sent)) <= most && clock.Elapsed < limit)
            {
                using var form = new FormUrlEncodedContent(RunningServer.Form("com.throng.game", "google", "flood-device-" + id));
                using var answer = await client.PostAsync(server.Address + "/appserver/index.php/GetADConfig", form);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            }
        });
        // Takes off the 16 ids claimed but not sent, one for each body, even one that starts after
        // the flood is over. In the short run the counter ends at 5,016, which gives 5,000.
        var devices = Math.Min(sent - 16, most);
        var elapsed = clock.Elapsed;
        using var page = await client.GetAsync(server.Address + "/admin");
        var shown = ApproximateCount().Match(await page.Content.ReadAsStringAsync());
        // Needs the running process, so it comes before the stop.
        var memoryAfter = server.ResidentBytes();
        var storeDuring = StoreBytes();
        server.Stop();
        var storeAfter = StoreBytes();

        // Zero stands in for a missing count, so the report line is still written before the
        // assertion below fails.
        var counted = shown.Success ? long.Parse(shown.Groups[1].Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture) : 0;
        output.WriteLine($"reliability: {devices:N0} requests with new device ids in {elapsed.TotalSeconds:0.0} s ({ReliabilityRun.Mode} run, {devices / elapsed.TotalSeconds:N0}/s): " +
                         $"store {storeBefore:N0} bytes after the publish (with the write-ahead log), {storeAfter:N0} closed ({storeDuring:N0} with the write-ahead log while serving), " +
                         $"server memory {memoryBefore / 1e6:0} → {memoryAfter / 1e6:0} MB; admin page shows ≈ {counted:N0} ({100.0 * (counted - devices) / devices:+0.0;-0.0} %)");
        Assert.True(shown.Success, "the admin page shows no approximate count");
        // About 1.6 % is one standard error; the store's hash key is new each run.
        Assert.InRange(counted, devices * 0.9, devices * 1.1);
        // The lower bound of 1 also fails the test if the store left no bytes in the folder at
        // all.
        Assert.InRange(storeAfter, 1, MostStoreBytes);
    }
}
