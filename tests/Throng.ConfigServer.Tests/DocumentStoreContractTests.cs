/*
 * Runs the same store operations against each kind of store through StoreBacking, which opens one
 * or more stores over the same data. Some tests call the store directly, where AppendAsync takes
 * the last revision the caller knows and yields null if the next one is taken. Others go through
 * DocumentCatalog, which applies the publishing rules and rebuilds its state from the stored
 * changes in CatchUpAsync. A second store or catalog on one backing plays another server, or the
 * same server after a restart.
 */
namespace Throng.ConfigServer.Tests;

/// <summary>
/// What every store must do, one table run against SQLite and against PostgreSQL: keep the changes
/// in order with their versions and texts, refuse a revision already taken, keep the device hash
/// key and the device sketches, and give back exactly what the rules decided.
/// </summary>
public sealed class DocumentStoreContractTests
{
    private static readonly DocumentKey Ad = new(DocumentKind.Ad, "com.throng.game", "google");
    private static readonly DocumentKey Global = new(DocumentKind.Global, "com.throng.game", "default");
    private static readonly DateTimeOffset At = new(2026, 12, 26, 3, 4, 5, 678, TimeSpan.Zero);

    /// <summary>
    /// Builds a change to append. The revision is left at 0 because the store assigns it, as the
    /// expected 1 to 4 below show. The version is passed only when a step refers to one already
    /// published.
    /// </summary>
    private static DocumentChange Step(DocumentKey key, ChangeAction action, long version = 0, int share = 0) => new(0, key, action, version, share, At);

    [Theory]
    [MemberData(nameof(StoreBacking.Stores), MemberType = typeof(StoreBacking))]
    public async Task Changes_come_back_in_order_with_their_versions_and_texts(string kind)
    {
        using var backing = StoreBacking.New(kind);
        using var store = await backing.OpenAsync();
        // Characters outside ASCII, a line separator, escaped quotes, a newline and a long run of
        // spaces show up a store that re-encodes, trims or shortens the text.
        var text = "{ \"appname\": \"Throng é 中 \u2028 \\\"quoted\\\"\" }\n" + new string(' ', 20_000);

        var first = await store.AppendAsync(0, Step(Ad, ChangeAction.Publish, share: 100), Documents.Ad("first"));
        // The expected revision counts changes to all documents, so this first change to Global
        // passes 1, not 0.
        var second = await store.AppendAsync(1, Step(Global, ChangeAction.Publish, share: 100), text);
        var staged = await store.AppendAsync(2, Step(Ad, ChangeAction.Publish, share: 10), Documents.Ad("second"));
        // A share step stores no text of its own. It names the staged version and gives it a new
        // share, hence the null body.
        var shared = await store.AppendAsync(3, Step(Ad, ChangeAction.Share, staged!.Version, 60), null);

        Assert.Equal([1L, 2, 3, 4], new[] { first!, second!, staged, shared! }.Select(c => c.Revision));
        // Versions must differ across documents too, because BodyAsync finds a text by version
        // alone, without a key.
        Assert.Equal(3, new[] { first!.Version, second!.Version, staged.Version }.Distinct().Count());
        Assert.Equal([first, second, staged, shared!], await store.ChangesAfterAsync(0));
        // The bound is exclusive: after 2 come revisions 3 and 4, and after 4 nothing.
        Assert.Equal([staged, shared!], await store.ChangesAfterAsync(2));
        Assert.Empty(await store.ChangesAfterAsync(4));
        Assert.Equal(text, await store.BodyAsync(second.Version));
        Assert.Equal(Documents.Ad("second"), await store.BodyAsync(staged.Version));
        Assert.Null(await store.BodyAsync(staged.Version + 1000));
    }

    [Theory]
    [MemberData(nameof(StoreBacking.Stores), MemberType = typeof(StoreBacking))]
    public async Task A_revision_already_taken_is_refused_and_writes_nothing(string kind)
    {
        using var backing = StoreBacking.New(kind);
        using var store = await backing.OpenAsync();
        using var other = await backing.OpenAsync();
        var taken = await store.AppendAsync(0, Step(Ad, ChangeAction.Publish, share: 100), Documents.Ad("first"));

        // This store also claims that nothing has been written yet, but revision 1 is already
        // taken. It must get null instead of an exception, and the log must still hold only the
        // first change.
        var late = await other.AppendAsync(0, Step(Ad, ChangeAction.Publish, share: 100), Documents.Ad("late"));

        Assert.Null(late);
        Assert.Equal([taken!], await other.ChangesAfterAsync(0));
    }

    [Theory]
    [MemberData(nameof(StoreBacking.Stores), MemberType = typeof(StoreBacking))]
    public async Task Servers_writing_at_once_each_get_a_revision_of_their_own_and_agree_after(string kind)
    {
        using var backing = StoreBacking.New(kind);
        using var left = await backing.OpenAsync();
        using var right = await backing.OpenAsync();
        var catalogs = new[] { new DocumentCatalog(left, TimeProvider.System), new DocumentCatalog(right, TimeProvider.System) };

        // Even numbers go through one catalog and odd ones through the other, all started
        // together, so the two compete for revisions. Each package name is different, which is why
        // 20 documents are expected at the end.
        var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            catalogs[i % 2].PublishAsync(new DocumentKey(DocumentKind.Global, "package" + i, "default"), Documents.Global("app" + i))));

        Assert.All(results, r => Assert.NotNull(r.Change));
        // Sorted, the revisions must be exactly 1 to 20. A duplicate would mean two writers shared
        // a revision, and a gap that one was lost.
        Assert.Equal(Enumerable.Range(1, 20).Select(i => (long)i), results.Select(r => r.Change!.Revision).Order());
        foreach (var catalog in catalogs)
        {
            // A catalog may not yet know the other's last writes, so it has to catch up before its
            // totals can be compared.
            await catalog.CatchUpAsync();
            Assert.Equal(20, catalog.Revision);
            Assert.Equal(20, catalog.Documents);
        }
    }

    /// <summary>
    /// Steps, in order: "publish NAME", "publish NAME SHARE", "share SHARE", "promote", "rollback";
    /// a step written "!step" must be refused. Then what devices get: the version in force, and the
    /// rollout's version and share or "-".
    /// </summary>
    private static readonly (string Steps, string InForce, string Rollout)[] Rules =
    [
        ("publish v1, publish v2, rollback, !rollback, publish v3, rollback", "v1", "-"),
        ("publish v1, publish v2 10, share 50, promote, !promote", "v2", "-"),
        ("publish v1, publish v2 10, share 30", "v1", "v2 30"),
        ("publish v1, publish v2 10, rollback, !rollback", "v1", "-"),
        ("publish v1, publish v2 10, publish v3, rollback", "v1", "-"),
        ("publish v1, publish v2 10, publish v3 20", "v1", "v3 20"),
        ("!publish v1 10, !share 20, !promote, !rollback, publish v1, !share 20, !publish v2 0, !publish v2 101, publish v2 100", "v2", "-"),
        ("publish v1, publish v2 10, !share 0, !share 101, share 100", "v1", "v2 100"),
    ];

    /// <summary>
    /// Pairs both stores with each row of Rules, giving 2 × 8 = 16 cases, so a difference between
    /// stores shows as a failure under that store's name.
    /// </summary>
    public static TheoryData<string, string, string, string> RulesOnEveryStore()
    {
        var table = new TheoryData<string, string, string, string>();
        foreach (var store in new[] { DocumentStores.Sqlite, DocumentStores.Postgres })
            foreach (var (steps, inForce, rollout) in Rules)
                table.Add(store, steps, inForce, rollout);
        return table;
    }

    [Theory]
    [MemberData(nameof(RulesOnEveryStore))]
    public async Task The_rules_give_the_same_answer_on_every_store_and_after_a_restart(string kind, string steps, string inForce, string rollout)
    {
        using var backing = StoreBacking.New(kind);
        using (var store = await backing.OpenAsync())
        {
            var catalog = new DocumentCatalog(store, TimeProvider.System);
            foreach (var step in steps.Split(", "))
            {
                var result = await Take(catalog, step.TrimStart('!'));
                // The step must be refused exactly when it is marked. In "publish v1, publish v2
                // 10, rollback, !rollback" the first rollback drops the candidate v2, and the
                // second has nothing left to undo, so its Change must be null.
                Assert.True(step.StartsWith('!') == (result.Change is null), $"{step}: {result.Refusal}");
            }
            Assert.Equal((inForce, rollout), Served(catalog));
        }
        // The first store is closed by now. A new catalog over the same data has only the stored
        // changes to go by, so the same answer shows that they are enough to rebuild the state.
        using var reopened = await backing.OpenAsync();
        var restarted = new DocumentCatalog(reopened, TimeProvider.System);
        await restarted.CatchUpAsync();
        Assert.Equal((inForce, rollout), Served(restarted));
    }

    /// <summary>
    /// Turns one written step into a catalog call on the Global document. The number of words picks
    /// the case: "publish v2" leaves the share at its default, while "publish v2 10" passes 10. An
    /// unknown step throws, so a typing error in the table can't pass for a refusal.
    /// </summary>
    private static Task<ChangeResult> Take(DocumentCatalog catalog, string step) => step.Split(' ') switch
    {
        ["publish", var name] => catalog.PublishAsync(Global, Documents.Global(name)),
        ["publish", var name, var share] => catalog.PublishAsync(Global, Documents.Global(name), int.Parse(share, System.Globalization.CultureInfo.InvariantCulture)),
        ["share", var share] => catalog.ShareAsync(Global, int.Parse(share, System.Globalization.CultureInfo.InvariantCulture)),
        ["promote"] => catalog.PromoteAsync(Global),
        ["rollback"] => catalog.RollBackAsync(Global),
        _ => throw new ArgumentException(step),
    };

    /// <summary>
    /// Reads the result back in the notation of Rules. Take stores the version's name as "appname",
    /// so parsing the body recovers it, and a candidate v2 at 30 percent gives "v2 30". The
    /// document must have been published, or Entry has nothing to return.
    /// </summary>
    private static (string InForce, string Rollout) Served(DocumentCatalog catalog)
    {
        var entry = catalog.Entry(Global)!;
        static string Name(ServedDocument d) => (string)Throng.Platform.StrictJson.ParseObject(System.Text.Encoding.UTF8.GetString(d.Body))["appname"]!;
        return (Name(entry.InForce), entry.Candidate is { } c ? $"{Name(c)} {entry.Share}" : "-");
    }

    [Theory]
    [MemberData(nameof(StoreBacking.Stores), MemberType = typeof(StoreBacking))]
    public async Task Every_server_on_a_store_hashes_device_ids_under_one_key_and_replaces_a_device_sketch_only_from_what_it_read(string kind)
    {
        using var backing = StoreBacking.New(kind);
        using var store = await backing.OpenAsync();
        using var other = await backing.OpenAsync();
        byte[] a = [1, 0xAA], b = [1, 0xBB], c = [1, 0xCC];

        var key = await store.DeviceHashKeyAsync();
        // Each call gives the bytes it believes are stored, and null means none. Sketch 1 takes a,
        // refuses c because a is there, takes b in place of a, then refuses c because a is gone.
        // Sketch 2 is still absent, so it takes c.
        var outcomes = new[]
        {
            await store.ReplaceDeviceSketchAsync(1, null, a),
            await other.ReplaceDeviceSketchAsync(1, null, c),
            await other.ReplaceDeviceSketchAsync(1, a, b),
            await store.ReplaceDeviceSketchAsync(1, a, c),
            await store.ReplaceDeviceSketchAsync(2, null, c),
        };

        Assert.Equal(32, key.Length);
        // Both stores must return the same key, or one device would hash differently on each
        // server and be counted twice.
        Assert.Equal(key, await other.DeviceHashKeyAsync());
        Assert.Equal([true, false, true, false, true], outcomes);
        // Number 3 was never stored, and it must be left out of the result, not returned with an
        // empty value.
        var sketches = await store.DeviceSketchesAsync([1, 2, 3]);
        Assert.Equal(new Dictionary<long, byte[]> { [1] = b, [2] = c }, sketches);
    }
}
