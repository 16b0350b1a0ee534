/*
 * Writes a database file in an old table layout by plain SQL, then opens it through
 * SqliteDocumentStore and reads it through a DocumentCatalog. The test checks which versions are
 * in force, the device count and where rollbacks lead, then opens the file a second time to see
 * that the result was kept. The numbers it expects all follow from the rows that WriteOldLayout
 * inserts.
 */
using Microsoft.Data.Sqlite;

namespace Throng.ConfigServer.Tests;

/// <summary>What only the embedded store does: take over files written in the layouts before the change log and the device sketches.</summary>
public sealed class SqliteStoreTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-sqlite-store-");

    public void Dispose() => _folder.Dispose();

    /// <summary>A file as the server wrote it before: v1, v2 (rolled back), v3, v4 (rolled back) for one key, v5 for another.</summary>
    private void WriteOldLayout()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using var connection = new SqliteConnection("Data Source=" + _folder.File(SqliteDocumentStore.FileName) + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The version column is left out of the first insert: in a new table AUTOINCREMENT numbers
        // the rows 1 to 5 in the order given, and the literal versions in in_force and fetches
        // rely on that order. The documents are pasted between single quotes, so their text must
        // not contain one.
        command.CommandText = $"""
            CREATE TABLE documents (version INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL, body TEXT NOT NULL, published_at TEXT NOT NULL);
            CREATE TABLE in_force (seq INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL, version INTEGER NOT NULL REFERENCES documents(version), withdrawn INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE fetches (version INTEGER NOT NULL, device TEXT NOT NULL, PRIMARY KEY (version, device)) WITHOUT ROWID;
            CREATE TABLE secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
            INSERT INTO documents (kind, package, channel, body, published_at) VALUES
                ('global', 'com.throng.game', 'google', '{Documents.Global("v1")}', '2026-01-01T00:00:00.0000000Z'),
                ('global', 'com.throng.game', 'google', '{Documents.Global("v2")}', '2026-01-02T00:00:00.0000000Z'),
                ('global', 'com.throng.game', 'google', '{Documents.Global("v3")}', '2026-01-03T00:00:00.0000000Z'),
                ('global', 'com.throng.game', 'google', '{Documents.Global("v4")}', '2026-01-04T00:00:00.0000000Z'),
                ('global', 'default', 'default', '{Documents.Global("v5")}', '2026-01-05T00:00:00.0000000Z');
            INSERT INTO in_force (kind, package, channel, version, withdrawn) VALUES
                ('global', 'com.throng.game', 'google', 1, 0),
                ('global', 'com.throng.game', 'google', 2, 1),
                ('global', 'com.throng.game', 'google', 3, 0),
                ('global', 'com.throng.game', 'google', 4, 1),
                ('global', 'default', 'default', 5, 0);
            INSERT INTO fetches VALUES (3, 'hash-a'), (3, 'hash-b');
            """;
        command.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_file_of_the_old_layout_serves_what_it_served_and_its_rollbacks_go_where_they_went()
    {
        WriteOldLayout();
        var key = new DocumentKey(DocumentKind.Global, "com.throng.game", "google");

        using (var store = SqliteDocumentStore.OpenIn(_folder.Path))
        {
            var catalog = new DocumentCatalog(store, TimeProvider.System);
            // The catalog reads the store's changes here, before its entries and histories are
            // looked at.
            await catalog.CatchUpAsync();

            // For this key the rows run 1, 2 withdrawn, 3, 4 withdrawn, so the newest one not
            // withdrawn is 3.
            Assert.Equal(3, catalog.Entry(key)!.InForce.Version);
            Assert.Equal(5, catalog.Entry(new DocumentKey(DocumentKind.Global, "default", "default"))!.InForce.Version);
            // Withdrawn versions stay in the history: 1, 2, 3 and 4 make four, while version 5
            // belongs to the other key.
            Assert.Equal(4, catalog.Histories[key].Versions.Count);
            // Version 3 was fetched by two devices, hash-a and hash-b, hence the count of 2.
            Assert.Equal(new DeviceCount(2, false), (await FetchCounter.CountsAsync(store, [3]))[3]);
            // Rolling back from 3 must skip the withdrawn 2 and land on 1. A second rollback finds
            // nothing earlier than 1 and comes back with a refusal instead of a change.
            Assert.Equal(1, (await catalog.RollBackAsync(key)).After!.InForce);
            Assert.NotNull((await catalog.RollBackAsync(key)).Refusal);
        }
        // The first store is disposed by now, so version 1 can only come from the file. This also
        // shows that opening an already converted file does not bring version 3 back.
        using var reopened = SqliteDocumentStore.OpenIn(_folder.Path);
        var again = new DocumentCatalog(reopened, TimeProvider.System);
        await again.CatchUpAsync();
        Assert.Equal(1, again.Entry(key)!.InForce.Version);
    }
}
