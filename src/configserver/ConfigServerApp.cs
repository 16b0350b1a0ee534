using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Throng.ConfigServer;

/// <summary>The configuration server: the two device paths, publishing and the admin page.</summary>
public static class ConfigServerApp
{
    /// <summary>
    /// Builds the server from the command line and the environment; <paramref name="overrides"/>
    /// (configuration keys such as "ConfigServer:Url") win over both, <paramref name="logging"/>
    /// may add log providers, and <paramref name="clock"/> (the system's by default) dates
    /// publications, form tokens and the refusal log's windows.
    /// </summary>
    public static WebApplication Create(string[] args, IReadOnlyDictionary<string, string?>? overrides = null, Action<ILoggingBuilder>? logging = null, TimeProvider? clock = null)
    {
        var time = clock ?? TimeProvider.System;
        var builder = WebApplication.CreateSlimBuilder(args);
        if (overrides is not null)
            builder.Configuration.AddInMemoryCollection(overrides);
        // A line per request would cost more than the answer itself.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A start that fails is told in one sentence by the caller; the host would add the stack
        // trace. A background service that fails still logs, at Critical.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        logging?.Invoke(builder.Logging);
        var settings = ConfigServerSettings.From(builder.Configuration);
        ConfigureKestrel(builder.WebHost, settings);
        // The store is opened and read now, so one that cannot be stops the start here.
        var (store, catalog, hashKey) = OpenStore(settings, time).GetAwaiter().GetResult();
        var fetches = new FetchCounter(store, hashKey);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(catalog);
        builder.Services.AddSingleton(fetches);
        builder.Services.AddHostedService(_ => fetches);
        builder.Services.AddHostedService<StoreWatcher>();
        builder.Services.AddSingleton(new AdminToken(settings.AdminToken));
        builder.Services.AddSingleton(new CrossSiteGuard(hashKey, time));
        builder.Services.AddSingleton(services => new RefusalLog(services.GetRequiredService<ILoggerFactory>().CreateLogger("Throng.ConfigServer"), time));
        builder.Services.AddSingleton(services => new ConnectionGuard(
            settings.MaxConnections ?? ConnectionGuard.DefaultTotal(), settings.MaxConnectionsPerClient, services.GetRequiredService<RefusalLog>()));
        // Connections are counted as the sockets hand them over, before TLS, so a client that never
        // finishes its handshake holds a place too. Kestrel takes the transport registered last.
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => services.GetRequiredService<ConnectionGuard>().Over(
            new SocketTransportFactory(services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>())));

        var app = builder.Build();
        // The store was opened here, not by the container, so it is closed here too: after the last
        // counts are flushed, so a SQLite file is left whole, without its write-ahead log.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Throng.ConfigServer");
        if (string.IsNullOrEmpty(settings.AdminToken))
            log.LogWarning("No ConfigServer:AdminToken is set: publishing and the admin page are off");
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var guard = app.Services.GetRequiredService<ConnectionGuard>();
            log.LogInformation("Serving on {Addresses}, at most {Total} connections, {PerClient} a client",
                string.Join(", ", app.Urls), guard.Total, guard.PerClient == 0 ? "any number" : guard.PerClient);
        });
        DeviceEndpoints.Map(app);
        HealthEndpoint.Map(app);
        AdminEndpoints.Map(app, log);
        return app;
    }

    /// <summary>The store, a catalog at its revision and the key device ids are hashed under.</summary>
    private static async Task<(IDocumentStore, DocumentCatalog, byte[])> OpenStore(ConfigServerSettings settings, TimeProvider time)
    {
        var store = await DocumentStores.OpenAsync(settings);
        try
        {
            var catalog = new DocumentCatalog(store, time);
            await catalog.CatchUpAsync();
            return (store, catalog, await store.DeviceHashKeyAsync());
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>
    /// One listener on the configured address. Plain http is refused off loopback: devices accept it
    /// only there, and the admin token would cross the network in clear.
    /// </summary>
    private static void ConfigureKestrel(IWebHostBuilder webHost, ConfigServerSettings settings)
    {
        var url = new Uri(settings.Url);
        var https = url.Scheme == Uri.UriSchemeHttps;
        if (!https && url.Scheme != Uri.UriSchemeHttp)
            throw new InvalidOperationException($"ConfigServer:Url must be an http or https address, not \"{settings.Url}\"");
        var address = url.Host == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(url.Host.Trim('[', ']'), out var parsed) ? parsed
            : throw new InvalidOperationException($"ConfigServer:Url must name an IP address or localhost, not \"{url.Host}\"");
        if (!https && !IPAddress.IsLoopback(address))
            throw new InvalidOperationException($"plain http is served only on loopback; give ConfigServer:CertificatePath and an https address to listen on {address}");
        if (https == string.IsNullOrEmpty(settings.CertificatePath))
            throw new InvalidOperationException("ConfigServer:CertificatePath goes with an https address, and an https address needs one");
        if (settings.MaxBodyBytes <= 0)
            throw new InvalidOperationException("ConfigServer:MaxBodyBytes must be a positive number of bytes");
        if (!(settings.RefreshSeconds > 0))
            throw new InvalidOperationException("ConfigServer:RefreshSeconds must be a positive number of seconds");
        if (settings.MaxConnections <= 0 || settings.MaxConnectionsPerClient < 0)
            throw new InvalidOperationException("ConfigServer:MaxConnections must be a positive number and ConfigServer:MaxConnectionsPerClient 0 or more");
        webHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            // A device asks one question and goes: idle and slow clients are let go early.
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(5);
            kestrel.Limits.MaxRequestHeaderCount = 50;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
            kestrel.Limits.Http2.MaxStreamsPerConnection = 20;
            kestrel.Listen(address, url.Port, listen =>
            {
                if (https)
                    listen.UseHttps(settings.CertificatePath!, settings.CertificatePassword);
            });
        });
    }
}
