/*
 * Keeps the change log, the document texts, the device sketches and the hash key in PostgreSQL
 * tables, and lets the database settle races between servers. OpenAsync is the way in: it migrates
 * the schema before it hands out a store. The operations run inside Run, which turns driver
 * failures into store errors, and take a connection from the source for the length of the call.
 * Writers that compete learn from the number of affected rows whether they won. WaitForChangeAsync
 * alone keeps its connection between calls, in _listener; it only wakes the caller, and the
 * changes themselves come from ChangesAfterAsync.
 */
using System.Security.Cryptography;
using Npgsql;
using NpgsqlTypes;

namespace Throng.ConfigServer;

/// <summary>
/// The store replicas share: PostgreSQL through one <see cref="NpgsqlDataSource"/>. Each change is
/// announced with NOTIFY in the transaction that appends it, so every listening server hears of it
/// when it commits. The schema is created, or brought to the current layout, at start under an
/// advisory lock, so replicas starting together do not race. Names are only ever bound as parameters.
/// </summary>
public sealed class PostgresDocumentStore : IDocumentStore
{
    /// <summary>The channel changes are announced on.</summary>
    public const string Channel = "throng_config_changes";

    /// <summary>
    /// The key of the advisory lock. It excludes other servers only while they all use the same
    /// number.
    /// </summary>
    private const long SchemaLock = 0x7468726f6e67;

    /// <summary>Each step brings the schema from the version before it to its own; a store records the last one applied.</summary>
    private static readonly string[] SchemaSteps =
    [
        """
        CREATE TABLE documents (
            version BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            body TEXT NOT NULL, published_at TIMESTAMPTZ NOT NULL);
        CREATE TABLE changes (
            revision BIGINT PRIMARY KEY,
            kind TEXT NOT NULL, package TEXT NOT NULL, channel TEXT NOT NULL,
            action TEXT NOT NULL, version BIGINT NOT NULL, share INTEGER NOT NULL, at TIMESTAMPTZ NOT NULL);
        CREATE TABLE fetches (version BIGINT NOT NULL, device TEXT NOT NULL, PRIMARY KEY (version, device));
        CREATE TABLE secrets (name TEXT PRIMARY KEY, value BYTEA NOT NULL);
        """,
        // A row per device grew without bound; a version's devices are one fixed-size sketch now.
        """
        DROP TABLE fetches;
        CREATE TABLE device_sketches (version BIGINT PRIMARY KEY, sketch BYTEA NOT NULL);
        """,
    ];

    private readonly NpgsqlDataSource _source;
    /// <summary>
    /// Null until the first wait and again after the connection broke; otherwise a connection on
    /// which LISTEN has succeeded. Nothing guards the field, so waits must not overlap.
    /// </summary>
    private NpgsqlConnection? _listener;

    private PostgresDocumentStore(NpgsqlDataSource source) => _source = source;

    public string Name => DocumentStores.Postgres;

    /// <summary>Connects, and creates or migrates the schema; a server that cannot reach the store does not start.</summary>
    public static async Task<PostgresDocumentStore> OpenAsync(string connectionString)
    {
        var store = new PostgresDocumentStore(NpgsqlDataSource.Create(connectionString));
        try
        {
            // Create has not connected yet, so this is where an unreachable database shows, as a
            // DocumentStoreException. The caller never receives the store then, so it is disposed
            // here.
            await Run(store.MigrateAsync, default);
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private async Task<int> MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // A second server waits here until the first one's transaction ends, which also releases
        // the lock. The version must be read after this line, or both could find the same step
        // missing.
        await Command(connection, "SELECT pg_advisory_xact_lock($1)", SchemaLock).ExecuteNonQueryAsync(cancel);
        await Command(connection, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQueryAsync(cancel);
        // MAX over an empty table is a database null, which the cast turns into 0, so a new store
        // runs all steps. A store at version 1 skips index 0, runs SchemaSteps[1] and records 2. A
        // new step therefore belongs at the end of the array.
        var applied = await Command(connection, "SELECT MAX(version) FROM schema_version").ExecuteScalarAsync(cancel) as int? ?? 0;
        for (var step = applied; step < SchemaSteps.Length; step++)
        {
            await Command(connection, SchemaSteps[step]).ExecuteNonQueryAsync(cancel);
            // Recorded in the same transaction as the step itself, so a failure leaves neither the
            // tables changed nor the version raised.
            await Command(connection, "INSERT INTO schema_version (version) VALUES ($1)", step + 1).ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        return SchemaSteps.Length;
    }

    public Task<IReadOnlyList<DocumentChange>> ChangesAfterAsync(long revision, CancellationToken cancel = default) => Run<IReadOnlyList<DocumentChange>>(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        await using var reader = await Command(connection,
            "SELECT revision, kind, package, channel, action, version, share, at FROM changes WHERE revision > $1 ORDER BY revision", revision).ExecuteReaderAsync(c);
        var changes = new List<DocumentChange>();
        while (await reader.ReadAsync(c))
            changes.Add(StoredChanges.Read(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                reader.GetString(4), reader.GetInt64(5), reader.GetInt32(6), reader.GetFieldValue<DateTimeOffset>(7)));
        return changes;
    }, cancel);

    /// <summary>
    /// The primary key on revision decides between servers. If two of them append after revision 7,
    /// both try to insert 8; the later insert waits for the earlier transaction and, once that
    /// commits, affects no row.
    /// </summary>
    public Task<DocumentChange?> AppendAsync(long revision, DocumentChange change, string? body, CancellationToken cancel = default) => Run(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        await using var transaction = await connection.BeginTransactionAsync(c);
        var key = change.Key;
        var kind = DocumentKey.NameOf(key.Kind);
        // Npgsql writes a DateTimeOffset to a TIMESTAMPTZ column only when its offset is zero.
        var at = change.At.ToUniversalTime();
        var version = change.Version;
        // The text goes in first because the change row needs the version the database generates.
        // A publish without a body throws ArgumentNullException before the insert is sent; other
        // actions keep the version they came with and ignore the body.
        if (change.Action == ChangeAction.Publish)
            version = (long)(await Command(connection,
                "INSERT INTO documents (kind, package, channel, body, published_at) VALUES ($1, $2, $3, $4, $5) RETURNING version",
                kind, key.Package, key.Channel, body ?? throw new ArgumentNullException(nameof(body)), at).ExecuteScalarAsync(c))!;
        var stored = change with { Revision = revision + 1, Version = version, At = at };
        var appended = await Command(connection, """
            INSERT INTO changes (revision, kind, package, channel, action, version, share, at)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8) ON CONFLICT (revision) DO NOTHING
            """, stored.Revision, kind, key.Package, key.Channel, StoredChanges.NameOf(stored.Action), stored.Version, stored.Share, at).ExecuteNonQueryAsync(c);
        if (appended == 0)
        {
            // Undoes the document inserted above as well. Its identity value stays used up, so
            // version numbers can have gaps.
            await transaction.RollbackAsync(c);
            return null;
        }
        // The function is used because the NOTIFY statement takes no parameters. It has to run
        // before the commit, so that a rolled back change is never announced.
        await Command(connection, "SELECT pg_notify($1, $2)", Channel, stored.Revision.ToString(System.Globalization.CultureInfo.InvariantCulture)).ExecuteNonQueryAsync(c);
        await transaction.CommitAsync(c);
        return (DocumentChange?)stored;
    }, cancel);

    public Task<string?> BodyAsync(long version, CancellationToken cancel = default) => Run(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        return await Command(connection, "SELECT body FROM documents WHERE version = $1", version).ExecuteScalarAsync(c) as string;
    }, cancel);

    /// <summary>
    /// Waits on a connection of its own that listens for changes. A new listener returns at once, so
    /// the caller's next read covers whatever was appended before it listened.
    /// </summary>
    public Task WaitForChangeAsync(TimeSpan longest, CancellationToken cancel) => Run(async c =>
    {
        if (_listener is null)
        {
            var listener = await _source.OpenConnectionAsync(c);
            try
            {
                // LISTEN takes an identifier and cannot bind a parameter, so the constant is
                // joined into the text.
                await Command(listener, "LISTEN " + Channel).ExecuteNonQueryAsync(c);
            }
            catch
            {
                await listener.DisposeAsync();
                throw;
            }
            // Set only once LISTEN has succeeded, so a failed attempt is tried afresh at the next
            // call.
            _listener = listener;
            return true;
        }
        try
        {
            // True on a notification and false on a timeout, but the method returns a plain Task,
            // so the caller cannot tell them apart and has to read the changes in either case.
            return await _listener.WaitAsync(longest, c);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            var broken = _listener;
            _listener = null;
            await broken.DisposeAsync();
            throw new NpgsqlException("the listening connection broke", e);
        }
    }, cancel);

    public Task<byte[]> DeviceHashKeyAsync(CancellationToken cancel = default) => Run(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        // Every call offers a fresh random key, but only the first ever inserted stays. Reading it
        // back, rather than returning the bytes just made, is what gives all servers the same key.
        await Command(connection, "INSERT INTO secrets (name, value) VALUES ('device_hash_key', $1) ON CONFLICT (name) DO NOTHING",
            RandomNumberGenerator.GetBytes(32)).ExecuteNonQueryAsync(c);
        return (byte[])(await Command(connection, "SELECT value FROM secrets WHERE name = 'device_hash_key'").ExecuteScalarAsync(c))!;
    }, cancel);

    public Task<IReadOnlyDictionary<long, byte[]>> DeviceSketchesAsync(IReadOnlyCollection<long> versions, CancellationToken cancel = default) => Run<IReadOnlyDictionary<long, byte[]>>(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        // The versions are bound as one array. Those without a sketch are simply absent from the
        // result.
        await using var reader = await Command(connection, "SELECT version, sketch FROM device_sketches WHERE version = ANY($1)", versions.ToArray()).ExecuteReaderAsync(c);
        var sketches = new Dictionary<long, byte[]>();
        while (await reader.ReadAsync(c))
            sketches[reader.GetInt64(0)] = (byte[])reader.GetValue(1);
        return sketches;
    }, cancel);

    public Task<bool> ReplaceDeviceSketchAsync(long version, byte[]? expected, byte[] sketch, CancellationToken cancel = default) => Run(async c =>
    {
        await using var connection = await _source.OpenConnectionAsync(c);
        // A compare and swap in one statement: the insert succeeds only while there is no row, the
        // update only while the stored bytes equal the expected ones. No affected row means the
        // sketch was changed first, and the caller gets false.
        var replace = expected is null
            ? Command(connection, "INSERT INTO device_sketches (version, sketch) VALUES ($1, $2) ON CONFLICT (version) DO NOTHING", version, sketch)
            : Command(connection, "UPDATE device_sketches SET sketch = $2 WHERE version = $1 AND sketch = $3", version, sketch, expected);
        return await replace.ExecuteNonQueryAsync(c) == 1;
    }, cancel);

    public void Dispose()
    {
        // The listener came from the source, so it is closed before it.
        _listener?.Dispose();
        _source.Dispose();
    }

    /// <summary>A failure to reach or use the database becomes a store error that names it.</summary>
    private static async Task<T> Run<T>(Func<CancellationToken, Task<T>> work, CancellationToken cancel)
    {
        try
        {
            // Only NpgsqlException, which includes the server's own SQL errors, is translated;
            // cancellation and argument errors reach the caller unchanged.
            return await work(cancel);
        }
        catch (NpgsqlException e)
        {
            throw new DocumentStoreException("the PostgreSQL store failed: " + e.Message, e);
        }
    }

    /// <summary>
    /// The parameters have no names, so they bind by position: the first value is $1, whatever the
    /// order in the SQL. The command needs no transaction passed to it, since Npgsql runs it in the
    /// one open on the connection.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params object[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection);
        foreach (var value in parameters)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }
}
