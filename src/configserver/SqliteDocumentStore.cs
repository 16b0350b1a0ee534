using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Throng.ConfigServer;

/// <summary>
/// The documents in one SQLite file. Every version is kept; "in force" is a log per document whose
/// latest entry not withdrawn is the answer, so a rollback withdraws one entry and a second rollback
/// goes one further back. Names are only ever bound as parameters.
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
        ["in_force"] = ["seq", "kind", "package", "channel", "version", "withdrawn"],
        ["fetches"] = ["version", "device"],
        ["secrets"] = ["name", "value"],
    };

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS documents (
            version INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            body TEXT NOT NULL, published_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS in_force (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            version INTEGER NOT NULL REFERENCES documents(version),
            withdrawn INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS fetches (
            version INTEGER NOT NULL, device TEXT NOT NULL, PRIMARY KEY (version, device)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS secrets (name TEXT PRIMARY KEY, value BLOB NOT NULL);
        """;

    private const string LeftAlone = "it is left as it is: move it away or give ConfigServer:DataDirectory another folder";

    private readonly SqliteConnection _connection;
    private readonly Lock _lock = new();
    private SqliteTransaction? _transaction;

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
            Execute($"PRAGMA journal_mode = WAL; PRAGMA application_id = {ApplicationId};" + Schema);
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

    private const string InForceQuery = """
        SELECT d.kind, d.package, d.channel, d.version, d.body, d.published_at
        FROM in_force f JOIN documents d ON d.version = f.version
        WHERE f.seq IN (SELECT MAX(seq) FROM in_force WHERE withdrawn = 0 GROUP BY kind, package, channel)
        """;

    public IReadOnlyList<StoredDocument> InForce()
    {
        lock (_lock)
            return ReadDocuments(Command(InForceQuery + " ORDER BY d.kind, d.package, d.channel"));
    }

    public StoredDocument Publish(DocumentKey key, string body, DateTimeOffset publishedAt)
    {
        lock (_lock)
        {
            using var transaction = Begin();
            var insert = Command("""
                INSERT INTO documents (kind, package, channel, body, published_at) VALUES ($kind, $package, $channel, $body, $at);
                SELECT last_insert_rowid();
                """, key);
            insert.Parameters.AddWithValue("$body", body);
            insert.Parameters.AddWithValue("$at", publishedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            var version = (long)insert.ExecuteScalar()!;
            var log = Command("INSERT INTO in_force (kind, package, channel, version) VALUES ($kind, $package, $channel, $version)", key);
            log.Parameters.AddWithValue("$version", version);
            log.ExecuteNonQuery();
            transaction.Commit();
            return new StoredDocument(key, version, body, publishedAt.ToUniversalTime());
        }
    }

    public StoredDocument? RollBack(DocumentKey key)
    {
        lock (_lock)
        {
            using var transaction = Begin();
            var entries = Command("SELECT seq FROM in_force WHERE kind = $kind AND package = $package AND channel = $channel AND withdrawn = 0 ORDER BY seq DESC LIMIT 2", key);
            var seqs = new List<long>();
            using (var reader = entries.ExecuteReader())
                while (reader.Read()) seqs.Add(reader.GetInt64(0));
            if (seqs.Count < 2)
                return null;
            var withdraw = Command("UPDATE in_force SET withdrawn = 1 WHERE seq = $seq");
            withdraw.Parameters.AddWithValue("$seq", seqs[0]);
            withdraw.ExecuteNonQuery();
            var restored = Command(InForceQuery + " AND d.kind = $kind AND d.package = $package AND d.channel = $channel", key);
            var document = ReadDocuments(restored).Single();
            transaction.Commit();
            return document;
        }
    }

    public byte[] DeviceHashKey()
    {
        lock (_lock)
        {
            var read = Command("SELECT value FROM secrets WHERE name = 'device_hash_key'");
            if (read.ExecuteScalar() is byte[] key)
                return key;
            key = RandomNumberGenerator.GetBytes(32);
            var write = Command("INSERT INTO secrets (name, value) VALUES ('device_hash_key', $value)");
            write.Parameters.AddWithValue("$value", key);
            write.ExecuteNonQuery();
            return key;
        }
    }

    public void AddFetches(IReadOnlyCollection<(long Version, string DeviceHash)> fetches)
    {
        if (fetches.Count == 0) return;
        lock (_lock)
        {
            using var transaction = Begin();
            var insert = Command("INSERT OR IGNORE INTO fetches (version, device) VALUES ($version, $device)");
            var version = insert.Parameters.Add("$version", SqliteType.Integer);
            var device = insert.Parameters.Add("$device", SqliteType.Text);
            foreach (var fetch in fetches)
            {
                version.Value = fetch.Version;
                device.Value = fetch.DeviceHash;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }

    public IReadOnlyList<DocumentSummary> Summaries()
    {
        lock (_lock)
        {
            var summaries = new List<DocumentSummary>();
            foreach (var document in ReadDocuments(Command(InForceQuery + " ORDER BY d.kind, d.package, d.channel")))
            {
                var counts = Command("""
                    SELECT (SELECT COUNT(*) FROM documents WHERE kind = $kind AND package = $package AND channel = $channel),
                           (SELECT COUNT(*) FROM fetches WHERE version = $version)
                    """, document.Key);
                counts.Parameters.AddWithValue("$version", document.Version);
                using var reader = counts.ExecuteReader();
                reader.Read();
                summaries.Add(new DocumentSummary(document, reader.GetInt32(0), reader.GetInt64(1)));
            }
            return summaries;
        }
    }

    public void Dispose()
    {
        lock (_lock) _connection.Dispose();
    }

    /// <summary>A transaction that every command made until it ends joins.</summary>
    private SqliteTransaction Begin() => _transaction = _connection.BeginTransaction();

    private SqliteCommand Command(string sql, DocumentKey? key = null)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (_transaction?.Connection is not null)
            command.Transaction = _transaction;
        if (key is { } k)
        {
            command.Parameters.AddWithValue("$kind", DocumentKey.NameOf(k.Kind));
            command.Parameters.AddWithValue("$package", k.Package);
            command.Parameters.AddWithValue("$channel", k.Channel);
        }
        return command;
    }

    private void Execute(string sql) => Command(sql).ExecuteNonQuery();

    private static List<StoredDocument> ReadDocuments(SqliteCommand command)
    {
        var documents = new List<StoredDocument>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = new DocumentKey(DocumentKey.KindNamed(reader.GetString(0))!.Value, reader.GetString(1), reader.GetString(2));
            var publishedAt = DateTimeOffset.Parse(reader.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            documents.Add(new StoredDocument(key, reader.GetInt64(3), reader.GetString(4), publishedAt));
        }
        return documents;
    }
}
