/*
 * Runs a real HTTP server inside the test process to stand in for the ad configuration service.
 * StartAsync binds it and fills in Address; from then on each POST has its form recorded and is
 * answered with the Status and Body set at that moment. Disposing stops the server before
 * releasing it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Throng.Sdk.Tests.Advertisement;

/// <summary>A configuration server on 127.0.0.1 that answers the ad configuration path with what the test sets.</summary>
internal sealed class ConfigServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<Dictionary<string, string>> _forms = [];

    private ConfigServer(WebApplication app) => _app = app;

    public string Address { get; private set; } = "";
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "";

    public IReadOnlyList<Dictionary<string, string>> Forms
    {
        // Requests are handled on server threads, so the list is copied under its lock and callers
        // can enumerate the copy freely.
        get { lock (_forms) return [.. _forms]; }
    }

    public static async Task<ConfigServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running side by side do not collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var server = new ConfigServer(app);
        app.MapPost("/appserver/index.php/GetADConfig", async context =>
        {
            var form = await context.Request.ReadFormAsync();
            // A field sent more than once is stored as one string with its values joined by
            // commas.
            lock (server._forms) server._forms.Add(form.ToDictionary(f => f.Key, f => f.Value.ToString()));
            context.Response.StatusCode = server.Status;
            await context.Response.WriteAsync(server.Body);
        });
        await app.StartAsync();
        // The chosen port is known only after the start. Single relies on exactly one URL being
        // bound.
        server.Address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single() + "/";
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
