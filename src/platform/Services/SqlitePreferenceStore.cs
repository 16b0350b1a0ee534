using Microsoft.Data.Sqlite;

namespace Throng.Platform;

/// <summary>
/// Preferences kept in one SQLite file. Reads come from a cache loaded at open; every write goes
/// straight to the file as one autocommit statement, so a value whose Set returned survives the
/// process being killed.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.db";

    private const long KindInt = 0;
    private const long KindString = 1;
    private static readonly string[] Columns = ["key", "kind", "int_value", "text_value"];

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; a file that is not a store of ours is moved aside.</summary>
    public SqlitePreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        try
        {
            _connection = OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            var movedTo = MoveAside();
            Platform.Log.Error($"Preference store {Path} was unreadable ({e.Message}); moved to {movedTo} and started afresh");
            _cache.Clear();
            _connection = OpenAndLoad();
        }
    }

    /// <summary>The store in <paramref name="dataDirectory"/> under its usual file name.</summary>
    public static SqlitePreferenceStore OpenIn(string dataDirectory) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName));

    public string Path { get; }

    public bool HasKey(string key)
    {
        lock (_gate) return _cache.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string? GetString(string key)
    {
        lock (_gate) return _cache.TryGetValue(key, out var v) ? v as string : null;
    }

    public void SetInt(string key, int value) => Write(key, value, KindInt, value, null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value, KindString, null, value);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache.Remove(key);
            Execute("DELETE FROM prefs WHERE key = $key", ("$key", key));
        }
    }

    public void Dispose()
    {
        lock (_gate) _connection.Dispose();
    }

    private void Write(string key, object cached, long kind, long? intValue, string? textValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _cache[key] = cached;
            Execute(
                "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
                ("$key", key), ("$kind", kind), ("$int", intValue), ("$text", textValue));
        }
    }

    /// <summary>A failed write keeps the value for this run and says so: the caller has no way to hear of it otherwise.</summary>
    private void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Platform.Log.Error($"Preference store {Path}: write failed ({e.Message})");
        }
    }

    private SqliteConnection OpenAndLoad()
    {
        // Pooling would keep the file open after Dispose, which stops a broken file being moved aside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        try
        {
            connection.Open();
            // The file is checked before anything is written to it, so a broken one is moved aside untouched.
            if (HasPrefsTable(connection))
                Load(connection);
            RunScript(connection,
                "PRAGMA journal_mode = WAL;" +
                "PRAGMA synchronous = FULL;" +
                "CREATE TABLE IF NOT EXISTS prefs (" +
                " key TEXT PRIMARY KEY NOT NULL," +
                " kind INTEGER NOT NULL CHECK (kind IN (0, 1))," +
                " int_value INTEGER," +
                " text_value TEXT);");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void RunScript(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>False for a new, empty file; throws for a table of another shape.</summary>
    private static bool HasPrefsTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
        var names = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                names.Add(reader.GetString(0));
        if (names.Count == 0)
            return false;
        if (!names.SequenceEqual(Columns, StringComparer.OrdinalIgnoreCase))
            throw new InvalidDataException($"unexpected columns ({string.Join(", ", names)})");
        return true;
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            _cache[key] = reader.GetInt64(1) switch
            {
                KindInt when !reader.IsDBNull(2) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue => (int)reader.GetInt64(2),
                KindString when !reader.IsDBNull(3) => reader.GetString(3),
                _ => throw new InvalidDataException($"malformed value under key {key}"),
            };
        }
    }

    private string MoveAside()
    {
        var movedTo = $"{Path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
        File.Move(Path, movedTo);
        foreach (var sidecar in new[] { "-wal", "-shm" })
            if (File.Exists(Path + sidecar))
                File.Move(Path + sidecar, movedTo + sidecar);
        return movedTo;
    }
}
