/*
 * Turns the configured store name into an open document store, and fails with a message naming the
 * setting when the name is unknown or PostgreSQL has no connection string.
 */
namespace Throng.ConfigServer;

/// <summary>The store the ConfigServer:Store setting names.</summary>
public static class DocumentStores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";

    /// <summary>
    /// Names match case-sensitively, so "SQLite" is refused. The blank-string arm must stay above
    /// the plain PostgreSQL one, which would otherwise take that case.
    /// </summary>
    public static async Task<IDocumentStore> OpenAsync(ConfigServerSettings settings) => settings.Store switch
    {
        Sqlite => SqliteDocumentStore.OpenIn(settings.DataDirectory),
        Postgres when string.IsNullOrWhiteSpace(settings.ConnectionString) =>
            throw new InvalidOperationException($"ConfigServer:Store \"{Postgres}\" needs ConfigServer:ConnectionString"),
        Postgres => await PostgresDocumentStore.OpenAsync(settings.ConnectionString),
        _ => throw new InvalidOperationException($"ConfigServer:Store is \"{Sqlite}\" or \"{Postgres}\", not \"{settings.Store}\""),
    };
}
