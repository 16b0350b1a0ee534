/*
 * Builds a SQLite file by hand with only the documents and in_force tables, opens it with
 * SqliteDocumentStore and checks that its single document comes back as a change and as a body.
 * The writing connection has to be closed before the store opens the same file.
 */
using Microsoft.Data.Sqlite;

namespace Throng.ConfigServer.Tests;

/// <summary>The SQLite file itself: stores written before the file was marked as the server's still open.</summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly TempFolder _folder = new("throng-configserver-file-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_store_from_before_the_mark_opens_with_its_documents()
    {
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.File(SqliteDocumentStore.FileName), Pooling = false }.ToString()))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The document gets version 1 as the first row of a new AUTOINCREMENT table, and the
            // in_force row refers to that number. Its withdrawn column is left out and takes the
            // default 0, so the document counts as in force.
            command.CommandText = """
                CREATE TABLE documents (version INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, package TEXT NOT NULL,
                    channel TEXT NOT NULL, body TEXT NOT NULL, published_at TEXT NOT NULL);
                CREATE TABLE in_force (seq INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
                    version INTEGER NOT NULL REFERENCES documents(version), withdrawn INTEGER NOT NULL DEFAULT 0);
                INSERT INTO documents (kind, package, channel, body, published_at) VALUES ('global', 'default', 'default', '{}', '2026-01-02T03:04:05.0000000Z');
                INSERT INTO in_force (kind, package, channel, version) VALUES ('global', 'default', 'default', 1);
                """;
            command.ExecuteNonQuery();
        }

        using var store = SqliteDocumentStore.OpenIn(_folder.Path);

        // The file has no table of changes, so the one expected here, a publish of version 1, must
        // come from the in_force row.
        var change = Assert.Single(await store.ChangesAfterAsync(0));
        Assert.Equal((new DocumentKey(DocumentKind.Global, "default", "default"), ChangeAction.Publish, 1L), (change.Key, change.Action, change.Version));
        Assert.Equal("{}", await store.BodyAsync(1));
    }
}
