/*
 * Checks that a server started with broken settings or a damaged store either refuses cleanly or,
 * for a damaged store, still serves. One good store is built by a live server and its bytes are
 * copied and damaged in three ways; these cases join a fixed list of bad settings. Each case then
 * runs as a separate server process, four at a time, and is reduced to one outcome word or phrase.
 * The outcomes are tallied to the test output before they are asserted, so the figures appear on a
 * failing run too.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace Throng.ConfigServer.Tests.Reliability;

/// <summary>
/// Starts with settings the server cannot serve with, many of them over store files cut short or
/// overwritten at random: every one that does not serve ends with exit code 2 and one sentence,
/// never a stack trace, and no store file is changed by a start that refused it.
/// </summary>
[Collection(ReliabilityRun.Collection)]
public sealed class BrokenSettingsTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new("throng-configserver-broken-");

    public void Dispose() => _folder.Dispose();

    /// <summary>A store as the server leaves it: documents, a rollback and device counts, closed.</summary>
    private async Task<byte[]> GoodStore()
    {
        // The server must be disposed before the file is read, which is why the read stands after
        // the await using block: only a closed store is complete in its one file.
        var folder = Path.Combine(_folder.Path, "good");
        await using (var server = await RunningServer.StartAsync(more: new Dictionary<string, string> { ["DataDirectory"] = folder }))
        {
            foreach (var name in new[] { "v1", "v2", "v3" })
                using (await server.Publish("ad", "com.throng.game", "google", Documents.Ad(name))) { }
            using (await server.RollBack("ad", "com.throng.game", "google")) { }
            for (var i = 0; i < 600; i++)
                await server.AskText("GetADConfig", "com.throng.game", "google", "device-" + i);
        }
        return File.ReadAllBytes(Path.Combine(folder, SqliteDocumentStore.FileName));
    }

    [Fact]
    public async Task Every_start_with_broken_settings_ends_in_one_sentence_with_exit_code_2()
    {
        var damaged = ReliabilityRun.Count(fast: 12, longRun: 200);
        var good = await GoodStore();
        // The fixed seed repeats the same choices of cut, position and value from run to run, as
        // long as the good store has the same length.
        var random = new Random(20);
        var starts = new List<(string Name, string[] Arguments, string? Store)>
        {
            ("an ftp address", ["--ConfigServer:Url=ftp://127.0.0.1:21"], null),
            ("a host name", ["--ConfigServer:Url=http://config.example:5080"], null),
            ("no address at all", ["--ConfigServer:Url=not a url"], null),
            ("a body limit of words", ["--ConfigServer:MaxBodyBytes=lots"], null),
            ("no connections", ["--ConfigServer:MaxConnections=0"], null),
            ("an unknown store", ["--ConfigServer:Store=mongodb"], null),
            ("a port in use", [], null),
            ("a data folder that is a file", [], null),
        };
        // The remainder of i by 3 picks the kind of damage, so 12 stores give four of each kind,
        // and 200 give 67, 67 and 66.
        for (var i = 0; i < damaged; i++)
        {
            // A fresh copy for each case, because the overwriting below works in place and would
            // otherwise pile damage onto the good store.
            var bytes = good.ToArray();
            var name = (i % 3) switch
            {
                0 => "a store cut short",
                1 => "a store with bytes overwritten",
                _ => "random bytes as the store",
            };
            // A cut keeps at least one byte and always loses at least one. Overwriting makes 1 to
            // 63 writes, which may hit the same place twice or put back the value already there.
            // Random stores are 1 to 65,535 bytes long.
            if (i % 3 == 0)
                bytes = bytes[..random.Next(1, bytes.Length)];
            else if (i % 3 == 1)
                for (var n = random.Next(1, 64); n > 0; n--)
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            else
                bytes = random.GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), random.Next(1, 64 * 1024));
            // Each damaged store has a folder of its own, since several servers run at once and
            // each start's file is hashed on its own.
            var store = Path.Combine(_folder.Path, "store-" + i);
            Directory.CreateDirectory(store);
            File.WriteAllBytes(Path.Combine(store, SqliteDocumentStore.FileName), bytes);
            starts.Add((name, [], store));
        }

        // Listens on a loopback port picked by the system and holds it until the method ends, so
        // the port is still taken whenever that case gets its turn.
        using var busy = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        busy.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        busy.Listen();
        var aFile = _folder.File("a-file");
        File.WriteAllText(aFile, "not a folder");
        var clock = Stopwatch.StartNew();
        var results = new List<(string Name, string Outcome)>();
        // The body is synchronous and blocks its worker until the process run returns, so at most
        // four servers run at a time.
        await Parallel.ForEachAsync(starts, new ParallelOptions { MaxDegreeOfParallelism = 4 }, (start, _) =>
        {
            // Cases without a store get a new folder name each, so no case meets files left by
            // another.
            var store = start.Store ?? Path.Combine(_folder.Path, "fresh-" + Guid.NewGuid().ToString("N"));
            // The case names are compared here and on the next line, so a name changed in the list
            // must be changed here as well.
            var url = start.Name == "a port in use" ? "http://127.0.0.1:" + ((IPEndPoint)busy.LocalEndPoint!).Port : "http://127.0.0.1:0";
            var folder = start.Name == "a data folder that is a file" ? aFile : store;
            // The hash is taken before the start and compared after it; cases that bring no store
            // have nothing to compare.
            var before = start.Store is null ? null : SHA256.HashData(File.ReadAllBytes(Path.Combine(store, SqliteDocumentStore.FileName)));
            // The case's own arguments come last, so a broken address follows the usable one given
            // to every start and has to win over it.
            var (exit, stdout, stderr) = ConfigServerProcess.Run(["--ConfigServer:Url=" + url, "--ConfigServer:DataDirectory=" + folder, .. start.Arguments]);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first test that matches names the outcome, so the order matters: a store that is
            // served is never checked for changes, and a refusal must pass the exit code, the
            // single line and the stack trace test before its file is hashed again.
            var outcome = exit is null ? "served" // a damaged file SQLite could still read as a store
                : exit != 2 ? $"exit {exit}"
                : lines.Length != 1 || !lines[0].StartsWith("The configuration server could not start: ", StringComparison.Ordinal) ? $"{lines.Length} error lines"
                : (stdout + stderr).Contains("   at ", StringComparison.Ordinal) ? "a stack trace"
                : before is not null && !before.SequenceEqual(SHA256.HashData(File.ReadAllBytes(Path.Combine(store, SqliteDocumentStore.FileName)))) ? "the store changed"
                : "one sentence";
            // The list is shared by the parallel workers and is not safe for concurrent adds.
            lock (results) results.Add((start.Name, outcome));
            return ValueTask.CompletedTask;
        });

        var tally = results.GroupBy(r => r.Outcome).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}");
        output.WriteLine($"reliability: {results.Count} starts with broken settings or store files ({ReliabilityRun.Mode} run, {damaged} damaged stores) in {clock.Elapsed.TotalSeconds:0.0} s: {string.Join(", ", tally)}");
        // SQLite can still read some damaged files as a sound store (a cut past the last page in use, bytes
        // inside a document's text); the server serves those, and a device checks every document it gets.
        Assert.All(results, r => Assert.True(r.Outcome == "one sentence" || (r.Outcome == "served" && r.Name.Contains("store", StringComparison.Ordinal)), $"{r.Name}: {r.Outcome}"));
    }
}
