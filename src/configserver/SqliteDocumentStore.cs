using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Throng.ConfigServer;

/// <summary>
/// The embedded store: one SQLite file in the data folder, for one server (or several on one
/// machine, which see each other's changes at the periodic re-read). Names are only ever bound as
/// parameters.
/// </summary>
public sealed class SqliteDocumentStore : IDocumentStore
{
    public const string FileName = "configserver.db";

    /// <summary>Marks a file as this server's store, so that a database of another program is told apart and left alone.</summary>
    private const int ApplicationId = 0x54484E47;

    /// <summary>Every table of the store and the columns the server reads from it.</summary>
    private static readonly Dictionary<string, string[]> Tables = new()
    {
        ["documents"] = ["version", "kind", "package", "channel", "body", "published_at"],
        ["changes"] = ["revision", "kind", "package", "channel", "action", "version", "share", "at"],
        ["device_sketches"] = ["version", "sketch"],
        ["secrets"] = ["name", "value"],
        // Files written before the change log; the table goes when its entries are moved over.
        ["in_force"] = ["seq", "kind", "package", "channel", "version", "withdrawn"],
        // Files written when every device had a row; the table goes when its devices are in sketches.
        ["fetches"] = ["version", "device"],
    };

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS documents (
            version INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            body TEXT NOT NULL, published_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS changes (
            revision INTEGER PRIMARY KEY,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            action TEXT NOT NULL, version INTEGER NOT NULL, share INTEGER NOT NULL, at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS device_sketches (version INTEGER PRIMARY KEY, sketch BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
        """;

    private const string LeftAlone = "it is left as it is: move it away or give ConfigServer:DataDirectory another folder";

    private readonly SqliteConnection _connection;
    private readonly SemaphoreSlim _gate = new(1, 1);

    /// <summary>
    /// Opens the file and makes sure it is this server's store, or empty, before anything is written
    /// to it: a file that is not, or a store of another shape, stays byte for byte as it was.
    /// </summary>
    private SqliteDocumentStore(string path)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            _connection.Open();
            if (ProblemWithShape() is { } problem)
                throw new InvalidOperationException($"{path} {problem}; {LeftAlone}");
            // Each setting is written only when it differs, so opening the server's own store writes nothing.
            if (Command("PRAGMA journal_mode").ExecuteScalar() is not "wal")
                Command("PRAGMA journal_mode = WAL").ExecuteNonQuery();
            if (Convert.ToInt64(Command("PRAGMA application_id").ExecuteScalar(), CultureInfo.InvariantCulture) != ApplicationId)
                Command($"PRAGMA application_id = {ApplicationId}").ExecuteNonQuery();
            Command(Schema).ExecuteNonQuery();
            MigrateInForceLog();
            MigrateFetchRows();
        }
        catch (SqliteException e)
        {
            _connection.Dispose();
            throw new InvalidOperationException($"{path} cannot be opened as the document store ({Reason(e)}); {LeftAlone}", e);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens (creating when needed) the store in <paramref name="directory"/>.</summary>
    public static SqliteDocumentStore OpenIn(string directory)
    {
        PrepareFolder(directory);
        return new SqliteDocumentStore(Path.Combine(directory, FileName));
    }

    private static void PrepareFolder(string directory)
    {
        if (File.Exists(directory))
            throw new InvalidOperationException($"ConfigServer:DataDirectory {directory} is a file, not a folder");
        for (var above = Path.GetDirectoryName(Path.GetFullPath(directory)); above is not null; above = Path.GetDirectoryName(above))
            if (File.Exists(above))
                throw new InvalidOperationException($"ConfigServer:DataDirectory {directory} lies under {above}, which is a file");
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"ConfigServer:DataDirectory {directory} cannot be made a folder ({e.Message})", e);
        }
    }

    /// <summary>
    /// Null when the file is empty, marked as ours, or a store from before the mark; otherwise what
    /// makes it someone else's or of another shape. A file that is no database fails the first read.
    /// </summary>
    private string? ProblemWithShape()
    {
        var mark = Convert.ToInt64(Command("PRAGMA application_id").ExecuteScalar(), CultureInfo.InvariantCulture);
        if (Command("PRAGMA quick_check(1)").ExecuteScalar() is string check and not "ok")
            return $"is damaged (SQLite's check says: {string.Join(" ", check.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))})";
        if (mark != ApplicationId && mark != 0)
            return "is the database of another program";
        var tables = new List<string>();
        using (var reader = Command("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name").ExecuteReader())
            while (reader.Read()) tables.Add(reader.GetString(0));
        if (mark == 0 && tables.FirstOrDefault(t => !Tables.ContainsKey(t)) is { } foreign)
            return $"is not a document store (it holds a table \"{foreign}\")";
        foreach (var table in tables.Where(Tables.ContainsKey))
        {
            var columns = new HashSet<string>();
            var info = Command("SELECT name FROM pragma_table_info($table)");
            info.Parameters.AddWithValue("$table", table);
            using (var reader = info.ExecuteReader())
                while (reader.Read()) columns.Add(reader.GetString(0));
            if (Tables[table].FirstOrDefault(c => !columns.Contains(c)) is { } missing)
                return $"has a table \"{table}\" without the column \"{missing}\", a shape this server cannot read";
        }
        return null;
    }

    /// <summary>SQLite's own words without the error number: "file is not a database".</summary>
    private static string Reason(SqliteException e)
    {
        var open = e.Message.IndexOf('\'');
        var close = e.Message.LastIndexOf('\'');
        return close > open && open >= 0 ? e.Message[(open + 1)..close] : e.Message;
    }

    public string Name => DocumentStores.Sqlite;

    public Task<IReadOnlyList<DocumentChange>> ChangesAfterAsync(long revision, CancellationToken cancel = default) => Locked<IReadOnlyList<DocumentChange>>(() =>
    {
        var select = Command("SELECT revision, kind, package, channel, action, version, share, at FROM changes WHERE revision > $revision ORDER BY revision");
        select.Parameters.AddWithValue("$revision", revision);
        var changes = new List<DocumentChange>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
            changes.Add(StoredChanges.Read(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetInt64(5), reader.GetInt32(6), Instant(reader.GetString(7))));
        return changes;
    }, cancel);

    public Task<DocumentChange?> AppendAsync(long revision, DocumentChange change, string? body, CancellationToken cancel = default) => Locked(() =>
    {
        using var transaction = _connection.BeginTransaction();
        var version = change.Version;
        if (change.Action == ChangeAction.Publish)
        {
            var insert = Command("""
                INSERT INTO documents (kind, package, channel, body, published_at) VALUES ($kind, $package, $channel, $body, $at);
                SELECT last_insert_rowid();
                """, change.Key, transaction);
            insert.Parameters.AddWithValue("$body", body ?? throw new ArgumentNullException(nameof(body)));
            insert.Parameters.AddWithValue("$at", Text(change.At));
            version = (long)insert.ExecuteScalar()!;
        }
        var stored = change with { Revision = revision + 1, Version = version };
        var append = Command("""
            INSERT OR IGNORE INTO changes (revision, kind, package, channel, action, version, share, at)
            VALUES ($revision, $kind, $package, $channel, $action, $version, $share, $at)
            """, change.Key, transaction);
        append.Parameters.AddWithValue("$revision", stored.Revision);
        append.Parameters.AddWithValue("$action", StoredChanges.NameOf(stored.Action));
        append.Parameters.AddWithValue("$version", stored.Version);
        append.Parameters.AddWithValue("$share", stored.Share);
        append.Parameters.AddWithValue("$at", Text(stored.At));
        if (append.ExecuteNonQuery() == 0)
        {
            transaction.Rollback();
            return null;
        }
        transaction.Commit();
        return stored;
    }, cancel);

    public Task<string?> BodyAsync(long version, CancellationToken cancel = default) => Locked(() =>
    {
        var select = Command("SELECT body FROM documents WHERE version = $version");
        select.Parameters.AddWithValue("$version", version);
        return select.ExecuteScalar() as string;
    }, cancel);

    /// <summary>A file has no way to call out, so another server's change is seen at the next re-read.</summary>
    public Task WaitForChangeAsync(TimeSpan longest, CancellationToken cancel) => Task.Delay(longest, cancel);

    public Task<byte[]> DeviceHashKeyAsync(CancellationToken cancel = default) => Locked(() =>
    {
        var write = Command("INSERT OR IGNORE INTO secrets (name, value) VALUES ('device_hash_key', $value)");
        write.Parameters.AddWithValue("$value", RandomNumberGenerator.GetBytes(32));
        write.ExecuteNonQuery();
        return (byte[])Command("SELECT value FROM secrets WHERE name = 'device_hash_key'").ExecuteScalar()!;
    }, cancel);

    public Task<IReadOnlyDictionary<long, byte[]>> DeviceSketchesAsync(IReadOnlyCollection<long> versions, CancellationToken cancel = default) => Locked<IReadOnlyDictionary<long, byte[]>>(() =>
    {
        var sketches = new Dictionary<long, byte[]>();
        var select = Command("SELECT sketch FROM device_sketches WHERE version = $version");
        var version = select.Parameters.Add("$version", SqliteType.Integer);
        foreach (var v in versions)
        {
            version.Value = v;
            if (select.ExecuteScalar() is byte[] sketch)
                sketches[v] = sketch;
        }
        return sketches;
    }, cancel);

    public Task<bool> ReplaceDeviceSketchAsync(long version, byte[]? expected, byte[] sketch, CancellationToken cancel = default) => Locked(() =>
    {
        var replace = Command(expected is null
            ? "INSERT OR IGNORE INTO device_sketches (version, sketch) VALUES ($version, $sketch)"
            : "UPDATE device_sketches SET sketch = $sketch WHERE version = $version AND sketch = $expected");
        replace.Parameters.AddWithValue("$version", version);
        replace.Parameters.AddWithValue("$sketch", sketch);
        if (expected is not null)
            replace.Parameters.AddWithValue("$expected", expected);
        return replace.ExecuteNonQuery() == 1;
    }, cancel);

    public void Dispose()
    {
        _gate.Wait();
        _connection.Dispose();
    }

    /// <summary>One command at a time on the one connection; a failure of the file becomes a store error.</summary>
    private async Task<T> Locked<T>(Func<T> work, CancellationToken cancel)
    {
        await _gate.WaitAsync(cancel);
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw new DocumentStoreException("the SQLite store failed: " + e.Message, e);
        }
        finally
        {
            _gate.Release();
        }
    }

    private SqliteCommand Command(string sql, DocumentKey? key = null, SqliteTransaction? transaction = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        if (key is { } k)
        {
            command.Parameters.AddWithValue("$kind", DocumentKey.NameOf(k.Kind));
            command.Parameters.AddWithValue("$package", k.Package);
            command.Parameters.AddWithValue("$channel", k.Channel);
        }
        return command;
    }

    private static string Text(DateTimeOffset at) => at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset Instant(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Files written before the change log kept an "in force" table: one entry per publish, flagged
    /// when a rollback withdrew it. A rollback always withdrew the latest entry standing, so replaying
    /// the entries in order, with each withdrawn one rolled back before the next standing one is
    /// published, gives the same state; the table goes once its changes are written.
    /// </summary>
    private void MigrateInForceLog()
    {
        if (Command("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'in_force'").ExecuteScalar() is not 1L)
            return;
        using var transaction = _connection.BeginTransaction();
        var entries = new List<(DocumentKey Key, long Version, bool Withdrawn, string At)>();
        var select = Command("""
            SELECT f.kind, f.package, f.channel, f.version, f.withdrawn, d.published_at
            FROM in_force f JOIN documents d ON d.version = f.version ORDER BY f.seq
            """, transaction: transaction);
        using (var reader = select.ExecuteReader())
            while (reader.Read())
                entries.Add((new DocumentKey(DocumentKey.KindNamed(reader.GetString(0))!.Value, reader.GetString(1), reader.GetString(2)),
                    reader.GetInt64(3), reader.GetInt64(4) != 0, reader.GetString(5)));
        var revision = 0L;
        void Write(DocumentKey key, ChangeAction action, long version, string at)
        {
            var insert = Command("""
                INSERT INTO changes (revision, kind, package, channel, action, version, share, at)
                VALUES ($revision, $kind, $package, $channel, $action, $version, $share, $at)
                """, key, transaction);
            insert.Parameters.AddWithValue("$revision", ++revision);
            insert.Parameters.AddWithValue("$action", StoredChanges.NameOf(action));
            insert.Parameters.AddWithValue("$version", version);
            insert.Parameters.AddWithValue("$share", action == ChangeAction.Publish ? DocumentHistory.FullShare : 0);
            insert.Parameters.AddWithValue("$at", at);
            insert.ExecuteNonQuery();
        }
        var withdrawnOnTop = new Dictionary<DocumentKey, Stack<(long Version, string At)>>();
        void WithdrawOnTop(DocumentKey key, string at)
        {
            if (withdrawnOnTop.TryGetValue(key, out var stack))
                while (stack.TryPop(out var top))
                    Write(key, ChangeAction.RollBack, top.Version, at);
        }
        foreach (var (key, version, withdrawn, at) in entries)
        {
            if (!withdrawn)
                WithdrawOnTop(key, at);
            Write(key, ChangeAction.Publish, version, at);
            if (withdrawn)
                (withdrawnOnTop.TryGetValue(key, out var stack) ? stack : withdrawnOnTop[key] = new()).Push((version, at));
        }
        foreach (var key in withdrawnOnTop.Keys.ToList())
            WithdrawOnTop(key, entries.Last(e => e.Key == key).At);
        Command("DROP TABLE in_force", transaction: transaction).ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// Files written before the sketches kept a row for every device that fetched a version; each
    /// version's rows become its sketch, and the table goes.
    /// </summary>
    private void MigrateFetchRows()
    {
        if (Command("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'fetches'").ExecuteScalar() is not 1L)
            return;
        using var transaction = _connection.BeginTransaction();
        var sketches = new Dictionary<long, DeviceSketch>();
        using (var reader = Command("SELECT version, device FROM fetches", transaction: transaction).ExecuteReader())
            while (reader.Read())
            {
                var version = reader.GetInt64(0);
                (sketches.TryGetValue(version, out var sketch) ? sketch : sketches[version] = new DeviceSketch()).Add(DeviceSketch.BitsOfStoredHash(reader.GetString(1)));
            }
        var insert = Command("INSERT INTO device_sketches (version, sketch) VALUES ($version, $sketch)", transaction: transaction);
        var versionParameter = insert.Parameters.Add("$version", SqliteType.Integer);
        var sketchParameter = insert.Parameters.Add("$sketch", SqliteType.Blob);
        foreach (var (version, sketch) in sketches)
        {
            versionParameter.Value = version;
            sketchParameter.Value = sketch.ToBytes();
            insert.ExecuteNonQuery();
        }
        Command("DROP TABLE fetches", transaction: transaction).ExecuteNonQuery();
        transaction.Commit();
    }
}
