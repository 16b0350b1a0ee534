using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Throng.ConfigServer;
using Throng.Testing;

namespace Throng.Bench;

public static partial class Benchmarks
{
    private const string ConfigToken = "bench-token";
    private const string ConfigPackage = "com.throng.game";
    private static readonly TimeSpan LoadWarmUp = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LoadMeasured = TimeSpan.FromSeconds(3);
    private const int LoadRounds = 5;
    private const int PublishRounds = 100;

    /// <summary>
    /// Devices asking for the ad document at start, as wrk posts their form: 64 connections from 4
    /// threads, a pool of 10,000 device ids, each load 3 s after a 2 s warm-up, against (1) one server
    /// on SQLite answering from a staged rollout at 50 %, so every answer hashes its device, and (2) a
    /// minimal Kestrel endpoint that answers the same bytes without reading anything, in the same
    /// process, the two taking turns for 5 rounds (figures are medians, the ratio the median of each
    /// round's; the CPU time per request beside them), then (3) three server processes on one PostgreSQL, each loaded by a wrk of its own
    /// (2 threads, 32 connections). Then 100 publishes, each on one of the three in turn, timed from
    /// the request until every replica serves the new revision. wrk shares the machine with the
    /// servers, so the figures are a floor of what a server alone does.
    /// </summary>
    public static Benchmark ConfigServer => new("configserver",
    [
        "configserver.requests_per_s", "configserver.p50_ms", "configserver.p99_ms", "configserver.static_requests_per_s", "configserver.vs_static",
        "configserver.cpu_us_per_request", "configserver.static_cpu_us_per_request",
        "configserver.replicas3_requests_per_s", "configserver.replicas3_p99_ms", "configserver.publish_to_all_median_ms", "configserver.publish_to_all_worst_ms",
    ], report => MeasureConfigServer(report).GetAwaiter().GetResult());

    private static async Task MeasureConfigServer(Report report)
    {
        Require(File.Exists("/usr/bin/wrk"), "the configuration server's load needs wrk (apt-get install wrk)");
        var work = Directory.CreateTempSubdirectory("throng-bench-configserver-").FullName;
        try
        {
            var document = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
            var script = WrkScript(work);

            await using (var ours = await OneServer(work, document))
            await using (var baseline = await StaticServer(document))
            {
                // Other work on the machine comes and goes, so the two take turns and each ratio is of neighbours.
                var oursAddress = AddressOf(ours);
                var staticAddress = AddressOf(baseline);
                await Wrk(script, oursAddress, threads: 4, connections: 64, LoadWarmUp);
                await Wrk(script, staticAddress, threads: 4, connections: 64, LoadWarmUp);
                var rounds = new List<(WrkResult Ours, WrkResult Static)>();
                for (var round = 0; round < LoadRounds; round++)
                {
                    var first = await Wrk(script, round % 2 == 0 ? oursAddress : staticAddress, threads: 4, connections: 64, LoadMeasured);
                    var second = await Wrk(script, round % 2 == 0 ? staticAddress : oursAddress, threads: 4, connections: 64, LoadMeasured);
                    rounds.Add(round % 2 == 0 ? (first, second) : (second, first));
                }
                report.Figure("configserver.requests_per_s", Median(rounds.Select(r => r.Ours.RequestsPerSecond).ToArray()), "req/s");
                report.Figure("configserver.p50_ms", Median(rounds.Select(r => r.Ours.P50Ms).ToArray()), "ms");
                report.Figure("configserver.p99_ms", Median(rounds.Select(r => r.Ours.P99Ms).ToArray()), "ms");
                report.Figure("configserver.static_requests_per_s", Median(rounds.Select(r => r.Static.RequestsPerSecond).ToArray()), "req/s");
                report.Figure("configserver.vs_static", Median(rounds.Select(r => r.Ours.RequestsPerSecond / r.Static.RequestsPerSecond).ToArray()), "x");
                report.Figure("configserver.cpu_us_per_request", Median(rounds.Select(r => r.Ours.CpuUsPerRequest).ToArray()), "us");
                report.Figure("configserver.static_cpu_us_per_request", Median(rounds.Select(r => r.Static.CpuUsPerRequest).ToArray()), "us");
                await ours.StopAsync();
                await baseline.StopAsync();
            }

            using var cluster = PostgresCluster.StartNew();
            var settings = new Dictionary<string, string>
            {
                ["Store"] = DocumentStores.Postgres,
                ["ConnectionString"] = cluster.NewDatabase(),
                ["AdminToken"] = ConfigToken,
            };
            var replicas = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ConfigServerProcess.StartAsync(settings)));
            try
            {
                using var client = new HttpClient();
                await PublishForLoad(client, replicas[0].Address, document);
                await Task.WhenAll(replicas.Select(r => Wrk(script, r.Address, threads: 2, connections: 32, LoadWarmUp)));
                var loads = await Task.WhenAll(replicas.Select(r => Wrk(script, r.Address, threads: 2, connections: 32, LoadMeasured)));
                report.Figure("configserver.replicas3_requests_per_s", loads.Sum(l => l.RequestsPerSecond), "req/s");
                report.Figure("configserver.replicas3_p99_ms", loads.Max(l => l.P99Ms), "ms");
                var reach = await PublishToAll(client, replicas, document);
                report.Figure("configserver.publish_to_all_median_ms", Median(reach), "ms");
                report.Figure("configserver.publish_to_all_worst_ms", reach.Max(), "ms");
            }
            finally
            {
                foreach (var replica in replicas) replica.Dispose();
            }
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>A server on SQLite in this process, with the document in force and a second version at 50 %.</summary>
    private static async Task<WebApplication> OneServer(string work, string document)
    {
        var app = ConfigServerApp.Create([], new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = "http://127.0.0.1:0",
            ["ConfigServer:DataDirectory"] = Path.Combine(work, "sqlite"),
            ["ConfigServer:AdminToken"] = ConfigToken,
        }, logging => logging.ClearProviders());
        await app.StartAsync();
        using var client = new HttpClient();
        await PublishForLoad(client, AddressOf(app), document);
        return app;
    }

    /// <summary>The least an HTTP server on Kestrel can do for the same request: the same bytes, nothing read.</summary>
    private static async Task<WebApplication> StaticServer(string document)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(System.Net.IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        var body = System.Text.Encoding.UTF8.GetBytes(document);
        app.MapPost("/" + Throng.Sdk.Advertisement.AdvertManager.ADCONFIG_SERVER_PATH, async context =>
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        });
        await app.StartAsync();
        return app;
    }

    private static string AddressOf(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();

    /// <summary>The document to every device, then a second version of it at 50 %: half the devices on each, every answer hashed.</summary>
    private static async Task PublishForLoad(HttpClient client, string address, string document)
    {
        await Publish(client, address, document, share: null);
        await Publish(client, address, document.Replace("\"launchTime\": 0", "\"launchTime\": 1", StringComparison.Ordinal), share: 50);
    }

    private static async Task Publish(HttpClient client, string address, string document, int? share)
    {
        var path = address + "/admin/documents/ad/" + ConfigPackage + "/desktop" + (share is { } s ? "?share=" + s.ToString(CultureInfo.InvariantCulture) : "");
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(document) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ConfigToken);
        using var answer = await client.SendAsync(request);
        Require(answer.IsSuccessStatusCode, $"publishing for the load got {(int)answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
    }

    /// <summary>Milliseconds from each publish's request until every replica's /health reports its revision.</summary>
    private static async Task<double[]> PublishToAll(HttpClient client, ConfigServerProcess[] replicas, string document)
    {
        var reach = new double[PublishRounds];
        for (var round = 0; round < PublishRounds; round++)
        {
            var clock = Stopwatch.StartNew();
            var on = replicas[round % replicas.Length];
            await Publish(client, on.Address, document.Replace("\"launchTime\": 0", "\"launchTime\": " + (round + 2).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), share: null);
            var revision = await Revision(client, on.Address);
            foreach (var replica in replicas)
                while (await Revision(client, replica.Address) < revision)
                    Require(clock.Elapsed < TimeSpan.FromSeconds(30), $"{replica.Address} never reached revision {revision}");
            reach[round] = clock.Elapsed.TotalMilliseconds;
        }
        return reach;
    }

    private static async Task<long> Revision(HttpClient client, string address) =>
        (long)Throng.Platform.StrictJson.ParseObject(await client.GetStringAsync(address + "/health"))["revision"]!;

    /// <summary>wrk's Lua script: the device form of one of 10,000 devices in turn, posted to the ad document's path.</summary>
    private static string WrkScript(string work)
    {
        var path = Path.Combine(work, "device-form.lua");
        File.WriteAllText(path, $$"""
            wrk.method = "POST"
            wrk.path = "/{{Throng.Sdk.Advertisement.AdvertManager.ADCONFIG_SERVER_PATH}}"
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            local n = 0
            request = function()
              n = (n + 1) % 10000
              return wrk.format(nil, nil, nil, "did=bench-device-" .. n .. "&package_name={{ConfigPackage}}&channel=desktop&os=Android")
            end
            """);
        return path;
    }

    /// <summary>
    /// What one wrk run measured. The CPU time is this process's over the run, per request: for the
    /// servers in this process, the one under load spends nearly all of it, and it moves far less
    /// than throughput when other work shares the machine.
    /// </summary>
    private sealed record WrkResult(double RequestsPerSecond, double P50Ms, double P99Ms, double CpuUsPerRequest);

    private static async Task<WrkResult> Wrk(string script, string address, int threads, int connections, TimeSpan duration)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var output = await RunWrk(script, address, threads, connections, duration);
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Require(!output.Contains("Non-2xx", StringComparison.Ordinal), "the server refused some of the load:\n" + output);
        var requests = double.Parse(Requests().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        return new WrkResult(
            double.Parse(RequestsPerSecond().Match(output).Groups[1].Value, CultureInfo.InvariantCulture),
            LatencyMs(output, "50%"), LatencyMs(output, "99%"), cpu.TotalMicroseconds / requests);
    }

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex Requests();

    private static async Task<string> RunWrk(string script, string address, int threads, int connections, TimeSpan duration)
    {
        var start = new ProcessStartInfo("/usr/bin/wrk", [
            "-t" + threads, "-c" + connections, "-d" + (int)duration.TotalSeconds + "s", "--latency", "--timeout", "5s", "-s", script, address])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var wrk = Process.Start(start)!;
        var output = await wrk.StandardOutput.ReadToEndAsync();
        var errors = await wrk.StandardError.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        Require(wrk.ExitCode == 0 && RequestsPerSecond().IsMatch(output), $"wrk failed ({wrk.ExitCode}): {errors}{output}");
        return output;
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RequestsPerSecond();

    private static double LatencyMs(string output, string percentile)
    {
        var match = Regex.Match(output, Regex.Escape(percentile) + @"\s+([0-9.]+)(us|ms|s)\b");
        Require(match.Success, $"wrk printed no {percentile} latency:\n{output}");
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return match.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
    }
}
