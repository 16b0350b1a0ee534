using System.Collections.Concurrent;
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Throng.ConfigServer.Tests;

/// <summary>
/// The real configuration server on 127.0.0.1 at a free port, over a data folder of its own, built
/// the way <c>dotnet run</c> builds it. It can be stopped and started again on the same folder.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Token = "test-admin-token-7f3a9c";

    private readonly Dictionary<string, string?> _settings;
    private readonly TimeProvider? _clock;
    private WebApplication? _app;

    private RunningServer(Dictionary<string, string?> settings, TimeProvider? clock)
    {
        _settings = settings;
        _clock = clock;
    }

    private readonly TempFolder _data = new("throng-configserver-");

    public string DataDirectory => _data.Path;
    public string Address { get; private set; } = "";
    public HttpClient Client { get; private set; } = new();
    public CapturedLogs Logs { get; } = new();

    /// <summary>
    /// Starts a server; <paramref name="more"/> adds settings by their names in the "ConfigServer"
    /// section, and <paramref name="clock"/> stands in for the system's clock.
    /// </summary>
    public static async Task<RunningServer> StartAsync(string? token = Token, IReadOnlyDictionary<string, string>? more = null, TimeProvider? clock = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["ConfigServer:Url"] = "http://127.0.0.1:0",
            ["ConfigServer:AdminToken"] = token,
        };
        var server = new RunningServer(settings, clock);
        settings["ConfigServer:DataDirectory"] = server.DataDirectory;
        foreach (var (name, value) in more ?? new Dictionary<string, string>())
            settings["ConfigServer:" + name] = value;
        await server.StartAgainAsync();
        return server;
    }

    /// <summary>Starts the server (again) on the same data folder, as a restart would.</summary>
    public async Task StartAgainAsync()
    {
        await StopAsync();
        _app = ConfigServerApp.Create([], _settings, logging =>
        {
            logging.AddProvider(Logs);
            logging.AddFilter<CapturedLogs>(null, LogLevel.Trace);
        }, _clock);
        await _app.StartAsync();
        Address = _app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
    }

    /// <summary>Sends every later request through <paramref name="client"/> (one that trusts a test certificate, say).</summary>
    public void UseClient(HttpClient client)
    {
        Client.Dispose();
        Client = client;
    }

    public async Task StopAsync()
    {
        if (_app is null) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Client.Dispose();
        _data.Dispose();
    }

    public static Dictionary<string, string> Form(string package, string channel, string did = "device-1") =>
        new() { ["did"] = did, ["package_name"] = package, ["channel"] = channel, ["os"] = "Android" };

    /// <summary>What a device posts to one of the two paths.</summary>
    public Task<HttpResponseMessage> Ask(string path, IEnumerable<KeyValuePair<string, string>> form) =>
        Client.PostAsync(Address + "/appserver/index.php/" + path, new FormUrlEncodedContent(form));

    public async Task<string> AskText(string path, string package, string channel, string did = "device-1")
    {
        using var answer = await Ask(path, Form(package, channel, did));
        Assert.Equal(200, (int)answer.StatusCode);
        return await answer.Content.ReadAsStringAsync();
    }

    public Task<HttpResponseMessage> Publish(string kind, string package, string channel, string document, string? token = Token, int? share = null) =>
        Send(HttpMethod.Put, $"/admin/documents/{kind}/{package}/{channel}" + (share is null ? "" : $"?share={share}"), token, new StringContent(document));

    /// <summary>A rollout step: "share/N" or "promote".</summary>
    public Task<HttpResponseMessage> Step(string kind, string package, string channel, string step) =>
        Send(HttpMethod.Post, $"/admin/documents/{kind}/{package}/{channel}/{step}", Token);

    /// <summary>The revision the server's /health reports.</summary>
    public async Task<long> Revision()
    {
        using var health = await Client.GetAsync(Address + "/health");
        return (long)Throng.Platform.StrictJson.ParseObject(await health.Content.ReadAsStringAsync())["revision"]!;
    }

    public Task<HttpResponseMessage> RollBack(string kind, string package, string channel, string? token = Token) =>
        Send(HttpMethod.Post, $"/admin/documents/{kind}/{package}/{channel}/rollback", token);

    public Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, Address + path) { Content = content };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Client.SendAsync(request);
    }
}

/// <summary>Every line the server logs, at every level.</summary>
public sealed class CapturedLogs : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category} {formatter(state, exception)} {exception}");
    }
}
