namespace Throng.ConfigServer;

/// <summary>The store the ConfigServer:Store setting names.</summary>
public static class DocumentStores
{
    public const string Sqlite = "sqlite";

    public static IDocumentStore Open(ConfigServerSettings settings) => settings.Store switch
    {
        Sqlite => SqliteDocumentStore.OpenIn(settings.DataDirectory),
        _ => throw new InvalidOperationException($"ConfigServer:Store is \"{Sqlite}\", not \"{settings.Store}\""),
    };
}
