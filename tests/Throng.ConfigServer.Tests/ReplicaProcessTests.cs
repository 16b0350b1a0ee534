/*
 * Publishes through one server process and polls all of them until they serve the new document,
 * then kills the publisher and repeats this with the two left. The processes share nothing but the
 * settings and the PostgreSQL store behind them, so a change can reach the others only by way of
 * that store.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;

namespace Throng.ConfigServer.Tests;

/// <summary>Three server processes on one PostgreSQL store, as replicas behind a load balancer run.</summary>
public sealed class ReplicaProcessTests
{
    private const string Token = "replica-token-51c0";

    private static readonly HttpClient Client = new();

    /// <summary>
    /// Returns the status instead of asserting it, so the test states what it expects of each
    /// publish.
    /// </summary>
    private static async Task<HttpStatusCode> Publish(ConfigServerProcess replica, string name)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, replica.Address + "/admin/documents/global/com.throng.game/google")
        {
            Content = new StringContent(Documents.Global(name)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var answer = await Client.SendAsync(request);
        return answer.StatusCode;
    }

    private static async Task<string> Served(ConfigServerProcess replica)
    {
        using var answer = await Client.PostAsync(replica.Address + "/appserver/index.php/GetGBConfig",
            new FormUrlEncodedContent(RunningServer.Form("com.throng.game", "google")));
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>Asks every replica until each serves <paramref name="name"/>, for ten seconds at most.</summary>
    private static async Task AllServe(IEnumerable<ConfigServerProcess> replicas, string name)
    {
        // One clock covers the whole group: the replicas are polled in turn and share the ten
        // seconds. The quotes around the name keep v1 from matching a longer name such as v10.
        var clock = Stopwatch.StartNew();
        foreach (var replica in replicas)
            while (!(await Served(replica)).Contains($"\"{name}\"", StringComparison.Ordinal))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{replica.Address} never served {name}");
                await Task.Delay(10);
            }
    }

    [Fact]
    public async Task A_publish_on_one_reaches_all_three_and_with_one_killed_the_others_go_on()
    {
        using var backing = StoreBacking.New(DocumentStores.Postgres);
        var settings = backing.ServerSettings();
        settings["AdminToken"] = Token;
        // Puts the periodic re-read far beyond the ten seconds allowed, so a replica must learn of
        // a publish sooner by another way.
        settings["RefreshSeconds"] = "600";
        // All three start at the same time, so they also meet the empty store together.
        var replicas = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ConfigServerProcess.StartAsync(settings)));
        try
        {
            Assert.Equal(HttpStatusCode.Created, await Publish(replicas[0], "v1"));
            await AllServe(replicas, "v1");

            replicas[0].Kill();
            // The publisher of v1 is gone by now, so the second replica must be able to write
            // without it.
            Assert.Equal(HttpStatusCode.Created, await Publish(replicas[1], "v2"));
            await AllServe(replicas[1..], "v2");
            Assert.True(replicas[0].HasExited);
        }
        finally
        {
            foreach (var replica in replicas)
                replica.Dispose();
        }
    }
}
