using System.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Throng.ConfigServer;

namespace Throng.Bench;

public static partial class Benchmarks
{
    private const int ConfigClients = 32;
    private static readonly TimeSpan ConfigWarmUp = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ConfigMeasured = TimeSpan.FromSeconds(4);

    /// <summary>
    /// Devices asking for the shipped ad document at start: 32 clients post the request form to the real
    /// server on loopback, each with its own device id, as fast as answers come, for 4 s after a 1 s warm-up.
    /// Clients and server share the machine, so the figure is a floor of what the server alone can do.
    /// </summary>
    public static Benchmark ConfigServer => new("configserver", ["configserver.requests_per_s", "configserver.p50_ms", "configserver.p99_ms"], report =>
    {
        var data = Directory.CreateTempSubdirectory("throng-bench-configserver-").FullName;
        try
        {
            var (requests, latencies) = MeasureConfigServer(data).GetAwaiter().GetResult();
            latencies.Sort();
            report.Figure("configserver.requests_per_s", requests / ConfigMeasured.TotalSeconds, "req/s");
            report.Figure("configserver.p50_ms", latencies[latencies.Count / 2], "ms");
            report.Figure("configserver.p99_ms", latencies[(int)(latencies.Count * 0.99)], "ms");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    });

    private static async Task<(int Requests, List<double> LatenciesMs)> MeasureConfigServer(string data)
    {
        const string token = "bench-token";
        await using var app = Throng.ConfigServer.ConfigServerApp.Create([], new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = "http://127.0.0.1:0",
            ["ConfigServer:DataDirectory"] = data,
            ["ConfigServer:AdminToken"] = token,
        }, logging => logging.ClearProviders());
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = ConfigClients });
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
        using (var publish = new HttpRequestMessage(HttpMethod.Put, address + "/admin/documents/ad/com.throng.game/desktop") { Content = new StringContent(shipped) })
        {
            publish.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var published = await client.SendAsync(publish);
            published.EnsureSuccessStatusCode();
        }
        var url = address + "/appserver/index.php/GetADConfig";
        var clock = Stopwatch.StartNew();
        var measureFrom = ConfigWarmUp;
        var measureUntil = ConfigWarmUp + ConfigMeasured;
        var perClient = await Task.WhenAll(Enumerable.Range(0, ConfigClients).Select(async id =>
        {
            var latencies = new List<double>();
            var form = DeviceAnswerForm("bench-device-" + id);
            while (clock.Elapsed < measureUntil)
            {
                var start = clock.Elapsed;
                using var answer = await client.PostAsync(url, new FormUrlEncodedContent(form));
                var body = await answer.Content.ReadAsByteArrayAsync();
                if (!answer.IsSuccessStatusCode || body.Length != shipped.Length)
                    throw new InvalidOperationException($"the server answered {(int)answer.StatusCode} with {body.Length} bytes");
                if (start >= measureFrom && clock.Elapsed <= measureUntil)
                    latencies.Add((clock.Elapsed - start).TotalMilliseconds);
            }
            return latencies;
        }));
        await app.StopAsync();
        var all = perClient.SelectMany(l => l).ToList();
        return (all.Count, all);
    }

    private static Dictionary<string, string> DeviceAnswerForm(string deviceId) => new()
    {
        ["did"] = deviceId,
        ["package_name"] = "com.throng.game",
        ["channel"] = "desktop",
        ["os"] = "Android",
    };
}
