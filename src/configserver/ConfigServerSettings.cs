using Microsoft.Extensions.Configuration;

namespace Throng.ConfigServer;

/// <summary>
/// The server's settings, from the "ConfigServer" section of the configuration: environment
/// (ConfigServer__AdminToken), command line (--ConfigServer:Url=…) or appsettings.json.
/// </summary>
public sealed class ConfigServerSettings
{
    public const string Section = "ConfigServer";
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>"sqlite" (the embedded store in <see cref="DataDirectory"/>) or "postgresql" (a store shared by replicas, at <see cref="ConnectionString"/>).</summary>
    public string Store { get; init; } = DocumentStores.Sqlite;

    /// <summary>The PostgreSQL connection string, with <see cref="Store"/> "postgresql".</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The longest a server goes without reading the store again, whatever it was told.</summary>
    public double RefreshSeconds { get; init; } = 5;

    /// <summary>The folder of the SQLite store.</summary>
    public string DataDirectory { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Throng", "configserver");

    /// <summary>The publisher's token for publishing and the admin page; without one both are off.</summary>
    public string? AdminToken { get; init; }

    /// <summary>Where to listen: an IP address or "localhost" and a port; plain http only on loopback.</summary>
    public string Url { get; init; } = DefaultUrl;

    /// <summary>A PKCS#12 certificate file; with one the server speaks https.</summary>
    public string? CertificatePath { get; init; }

    public string? CertificatePassword { get; init; }

    /// <summary>The largest request body taken, a published document included.</summary>
    public long MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>The most connections open at once; by default three quarters of the descriptor limit, at most 10,000.</summary>
    public int? MaxConnections { get; init; }

    /// <summary>The most connections one client address holds; 0 for no limit (for a server behind a proxy).</summary>
    public int MaxConnectionsPerClient { get; init; } = 100;

    public static ConfigServerSettings From(IConfiguration configuration) =>
        configuration.GetSection(Section).Get<ConfigServerSettings>() ?? new ConfigServerSettings();
}
