/*
 * Runs several servers inside the test on one store and checks how a change made on one becomes
 * visible on another. Two tests set the periodic re-read far off, so only a notification can be in
 * time; the SQLite test makes it short and relies on it alone. Changes go through one server, the
 * other is polled until it serves the expected name, and the revision numbers then show that no
 * step was lost or counted twice.
 */
using System.Diagnostics;
using System.Net;

namespace Throng.ConfigServer.Tests;

/// <summary>Servers on one PostgreSQL store: a step on any of them reaches the others, and an outage of the store is survived.</summary>
public sealed class ReplicaTests
{
    private const string Package = "com.throng.game";

    /// <summary>Servers on the backing whose periodic re-read is far off, so what they learn they learn by being told.</summary>
    private static async Task<RunningServer[]> Replicas(StoreBacking backing, int count)
    {
        var settings = backing.ServerSettings();
        // Ten minutes, against the ten seconds that the polling allows.
        settings["RefreshSeconds"] = "600";
        return await Task.WhenAll(Enumerable.Range(0, count).Select(_ => RunningServer.StartAsync(more: settings)));
    }

    /// <summary>Asks <paramref name="server"/> until it answers <paramref name="name"/>, for ten seconds at most.</summary>
    private static async Task Serves(RunningServer server, string name)
    {
        var clock = Stopwatch.StartNew();
        // The name is matched with its quotes, so v1 is not found inside a longer name.
        while (!(await server.AskText("GetGBConfig", Package, "google")).Contains($"\"{name}\"", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{server.Address} never served {name}");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Takes a request already under way, awaits it and disposes the answer. The body goes into the
    /// failure message, since the status alone does not say why the server refused.
    /// </summary>
    private static async Task Expect(HttpStatusCode status, Task<HttpResponseMessage> request)
    {
        using var answer = await request;
        Assert.True(status == answer.StatusCode, $"{answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
    }

    [Fact]
    public async Task A_publish_rollback_or_rollout_step_on_one_server_reaches_the_other_and_their_revisions_agree()
    {
        using var backing = StoreBacking.New(DocumentStores.Postgres);
        // The pattern names the two servers and throws if the array has any other length.
        var (a, b) = await Replicas(backing, 2) is [var first, var second] ? (first, second) : throw new InvalidOperationException();
        // Both servers are disposed at the end of this block, before the backing store they use.
        await using (a)
        await using (b)
        {
            await Expect(HttpStatusCode.Created, a.Publish("global", Package, "google", Documents.Global("v1")));
            // Each wait also orders the steps: the next change is made on a server known to have
            // seen the last one.
            await Serves(b, "v1");
            await Expect(HttpStatusCode.Created, b.Publish("global", Package, "google", Documents.Global("v2")));
            await Serves(a, "v2");
            await Expect(HttpStatusCode.OK, a.RollBack("global", Package, "google"));
            await Serves(b, "v1");
            await Expect(HttpStatusCode.Created, b.Publish("global", Package, "google", Documents.Global("v3"), share: 10));
            // No wait comes before this step, so the first server must accept it for a rollout
            // that was published on the second a moment ago.
            await Expect(HttpStatusCode.OK, a.Step("global", Package, "google", "share/100"));
            await Serves(b, "v3");

            // Five changes were made: publish v1, publish v2, roll back, publish v3 and raise its
            // share. Each one adds one to the revision.
            Assert.Equal(5, await a.Revision());
            Assert.Equal(5, await b.Revision());
        }
    }

    [Fact]
    public async Task A_server_that_is_never_told_of_a_change_finds_it_at_the_periodic_re_read()
    {
        // Two servers on one SQLite file: the file cannot notify, so only the re-read brings the change over.
        using var backing = StoreBacking.New(DocumentStores.Sqlite);
        var settings = backing.ServerSettings();
        // Short enough for many re-reads within the ten seconds of polling.
        settings["RefreshSeconds"] = "0.2";
        await using var a = await RunningServer.StartAsync(more: settings);
        await using var b = await RunningServer.StartAsync(more: settings);

        await Expect(HttpStatusCode.Created, a.Publish("global", Package, "google", Documents.Global("v1")));

        await Serves(b, "v1");
        Assert.Equal(1, await b.Revision());
    }

    [Fact]
    public async Task While_the_store_is_down_servers_serve_what_they_hold_refuse_to_publish_and_catch_up_when_it_is_back()
    {
        // This test stops and resumes its database, so it starts a cluster for itself. The backing
        // is declared after it and is therefore disposed first.
        using var cluster = PostgresCluster.StartNew();
        using var backing = StoreBacking.In(cluster);
        var (a, b) = await Replicas(backing, 2) is [var first, var second] ? (first, second) : throw new InvalidOperationException();
        await using (a)
        await using (b)
        {
            await Expect(HttpStatusCode.Created, a.Publish("global", Package, "google", Documents.Global("v1")));
            // The second server must hold v1 before the outage, or it would have nothing to serve
            // during it.
            await Serves(b, "v1");

            cluster.Stop();
            using (var refused = await a.Publish("global", Package, "google", Documents.Global("v2")))
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
                Assert.Contains("the store cannot be reached", await refused.Content.ReadAsStringAsync());
            }
            await Serves(a, "v1");
            await Serves(b, "v1");
            // Still 1, so the refused publish left no trace on the other server.
            Assert.Equal(1, await b.Revision());

            cluster.Resume();
            // Sent once, without a retry, so the server has to find its way back to the store by
            // itself.
            await Expect(HttpStatusCode.Created, a.Publish("global", Package, "google", Documents.Global("v2")));
            await Serves(b, "v2");
            // The refused attempt used up no revision: v1 is 1 and v2 is 2.
            Assert.Equal(2, await b.Revision());
        }
        // The second server was never asked to write, so these lines show that it noticed the
        // outage and the return on its own.
        Assert.Contains(b.Logs.Lines, l => l.Contains("The postgresql store cannot be read", StringComparison.Ordinal));
        Assert.Contains(b.Logs.Lines, l => l.Contains("The postgresql store is back", StringComparison.Ordinal));
    }
}
