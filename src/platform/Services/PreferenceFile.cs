using Microsoft.Data.Sqlite;

namespace Throng.Platform;

/// <summary>How far SQLite goes to make a commit durable (its <c>synchronous</c> setting under WAL).</summary>
public enum SqliteSynchronous
{
    /// <summary>A commit reaches the operating system at once and the disk at the next checkpoint: it outlives a killed process, not a power cut.</summary>
    Normal,
    /// <summary>Every commit waits for the disk: it outlives a power cut too.</summary>
    Full,
}

/// <summary>One row of the preference table as SQLite holds it, before any check of its kind.</summary>
internal readonly record struct PreferenceRow(object Key, object Kind, object IntValue, object TextValue);

/// <summary>
/// The SQLite file under a preference store: one connection, the table and its rows. The store
/// decides what a failure here means; tests stand in for this class to fail as a full disk or a
/// broken device would.
/// </summary>
internal class PreferenceFile : IDisposable
{
    public const long KindInt = 0;
    public const long KindString = 1;

    private static readonly string[] Columns = ["key", "kind", "int_value", "text_value"];

    private readonly string _path;
    private readonly SqliteSynchronous _synchronous;
    private SqliteConnection? _connection;

    public PreferenceFile(string path, SqliteSynchronous synchronous)
    {
        _path = path;
        _synchronous = synchronous;
    }

    /// <summary>Opens the file; true when it already holds the table. Throws for a table of another shape.</summary>
    public virtual bool Open()
    {
        // Pooling would keep the file open after Dispose, which stops a broken file being moved aside.
        // A file another process holds locked is given a second, not the default half minute.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false, DefaultTimeout = 1 }.ToString());
        _connection.Open();
        using var command = _connection.CreateCommand();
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

    /// <summary>Every row, one at a time, so a failure part-way leaves the rows already read with the caller.</summary>
    public virtual IEnumerable<PreferenceRow> ReadRows()
    {
        using var command = Connection.CreateCommand();
        command.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            yield return new PreferenceRow(reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), reader.GetValue(3));
    }

    /// <summary>Sets the journal and creates the table if it is not there; the first thing written to the file.</summary>
    public virtual void Prepare() => Execute(
        "PRAGMA journal_mode = WAL;" +
        $"PRAGMA synchronous = {(_synchronous == SqliteSynchronous.Full ? "FULL" : "NORMAL")};" +
        "CREATE TABLE IF NOT EXISTS prefs (" +
        " key TEXT PRIMARY KEY NOT NULL," +
        " kind INTEGER NOT NULL CHECK (kind IN (0, 1))," +
        " int_value INTEGER," +
        " text_value TEXT);");

    public virtual void Upsert(string key, long kind, long? intValue, string? textValue) => Execute(
        "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value",
        ("$key", key), ("$kind", kind), ("$int", intValue), ("$text", textValue));

    public virtual void Delete(string key) => Execute("DELETE FROM prefs WHERE key = $key", ("$key", key));

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private SqliteConnection Connection => _connection ?? throw new InvalidOperationException("the preference file is not open");

    private void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }
}
