namespace Throng.ConfigServer.Tests;

/// <summary>
/// What a store keeps its data in, fresh for one test: a temporary folder for SQLite, a new database
/// in the run's PostgreSQL cluster. Every store opened on it, in this process or in a server, sees
/// the same data.
/// </summary>
public sealed class StoreBacking : IDisposable
{
    private readonly TempFolder? _folder;

    private StoreBacking(string store, TempFolder? folder, string? connectionString)
    {
        Store = store;
        _folder = folder;
        ConnectionString = connectionString;
    }

    /// <summary>Both stores, for a contract test's table.</summary>
    public static TheoryData<string> Stores => new() { DocumentStores.Sqlite, DocumentStores.Postgres };

    public string Store { get; }
    public string? ConnectionString { get; }

    public static StoreBacking New(string store) => store == DocumentStores.Postgres
        ? new StoreBacking(store, null, PostgresCluster.Shared.NewDatabase())
        : new StoreBacking(store, new TempFolder("throng-store-"), null);

    /// <summary>A database of its own in <paramref name="cluster"/>.</summary>
    public static StoreBacking In(PostgresCluster cluster) => new(DocumentStores.Postgres, null, cluster.NewDatabase());

    /// <summary>The server settings, by their names in the "ConfigServer" section, that put a server on this backing.</summary>
    public Dictionary<string, string> ServerSettings() => ConnectionString is null
        ? new() { ["Store"] = Store, ["DataDirectory"] = _folder!.Path }
        : new() { ["Store"] = Store, ["ConnectionString"] = ConnectionString };

    public Task<IDocumentStore> OpenAsync() => DocumentStores.OpenAsync(new ConfigServerSettings
    {
        Store = Store,
        DataDirectory = _folder?.Path ?? "",
        ConnectionString = ConnectionString,
    });

    public void Dispose() => _folder?.Dispose();
}
