/*
 * Runs HttpWeb against a small web server on this machine and checks how answers, errors, refusals
 * and timeouts reach a WebRequest. InitializeAsync starts the server before each test and
 * DisposeAsync stops it after. An answer first waits in Platform.Dispatcher and is published to
 * the request when someone pumps it, which PumpUntilDone checks, while Wait gets the result
 * without a pump. An address that breaks the rules never gets that far: its request is finished on
 * return.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Throng.Platform.Tests.Services;

public sealed class HttpWebTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// An upper limit that keeps a failing test from hanging; waits end as soon as their condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ServicesScope _scope = new();
    private readonly HttpWeb _web = new();
    private readonly List<string> _formsReceived = [];
    private LoopbackServer _server = null!;

    public void Dispose() => _scope.Dispose();

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/hello", () => "hello \u4e16\u754c");
            // Never answers by itself. The token fires when the client drops the connection, so
            // the handler ends then and does not hold up the server.
            app.MapGet("/slow", async (CancellationToken aborted) => await Task.Delay(Timeout.Infinite, aborted));
            app.MapGet("/broken", () => Results.Text("it broke", statusCode: 500));
            // Status and target come from the request, so one route serves all the redirect tests.
            app.MapMethods("/redirect/{status:int}", ["GET", "POST"], (int status, string to, HttpResponse response) =>
            {
                response.Headers.Location = to;
                return Results.StatusCode(status);
            });
            // The whole array is known up front, so the answer states its length, unlike the
            // stream route below.
            app.MapGet("/bytes/{length:int}", (int length) => Results.Bytes(new byte[length], "application/octet-stream"));
            app.MapGet("/stream/{length:int}", async (int length, HttpResponse response) =>
            {
                // No Content-Length: the length shows only while the body is read.
                var chunk = new byte[8192];
                for (var sent = 0; sent < length; sent += chunk.Length)
                {
                    // The last chunk is cut to what is left: 20,000 bytes go out as 8192, 8192 and
                    // 3616.
                    await response.Body.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, length - sent)));
                    await response.Body.FlushAsync();
                }
            });
            app.MapPost("/form", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body);
                var body = await reader.ReadToEndAsync();
                // Handlers run on server threads, hence the lock. The content type goes first so
                // that a test can check how the entry starts.
                lock (_formsReceived) _formsReceived.Add(request.ContentType + "\n" + body);
                // Pairs are split before they are decoded, so an "&" or "=" inside a value, sent
                // as %26 or %3D, stays part of it. A field without "=" would throw.
                var form = ParseForm(body);
                return string.Join("|", form.Select(f => f.Key + "=" + f.Value));
            });
        });
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so its connections are closed before the server shuts down.
        _web.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>The fields of a URL-encoded body in the order they were sent.</summary>
    private static List<KeyValuePair<string, string>> ParseForm(string body) =>
        body.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .Select(kv => KeyValuePair.Create(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1])))
            .ToList();

    /// <summary>Waits for the answer to reach the dispatcher, checks it is not yet published, then pumps.</summary>
    private static void PumpUntilDone(WebRequest request)
    {
        // Pending counts whatever is queued, so this suits one request at a time. It can't be used
        // for a refused address, which queues nothing and is done already.
        Assert.True(SpinWait.SpinUntil(() => Platform.Dispatcher.Pending > 0, Patience), "no answer arrived");
        Assert.False(request.IsDone);
        Platform.Dispatcher.Pump();
        Assert.True(request.IsDone);
    }

    [Fact]
    public void Get_publishes_the_body_only_when_the_main_thread_pumps()
    {
        var request = _web.Get(_server.Address + "/hello");

        PumpUntilDone(request);

        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello \u4e16\u754c", request.Text);
    }

    [Fact]
    public void The_answer_is_published_on_the_thread_that_pumps()
    {
        var request = _web.Get(_server.Address + "/hello");
        // The answer must be queued before the probe is posted below, so that the probe runs after
        // it and finds the request done.
        Assert.True(SpinWait.SpinUntil(() => Platform.Dispatcher.Pending > 0, Patience));

        var pumpingThread = new Thread(() => Platform.Dispatcher.Pump());
        var seenOn = -1;
        // The result tells failures apart: -1 means that the probe never ran, -2 that it ran
        // before the answer was published.
        Platform.Dispatcher.Post(() => seenOn = request.IsDone ? Environment.CurrentManagedThreadId : -2);
        pumpingThread.Start();
        pumpingThread.Join();

        Assert.Equal(pumpingThread.ManagedThreadId, seenOn);
    }

    [Fact]
    public void A_form_post_sends_url_encoded_utf8_fields_in_order()
    {
        KeyValuePair<string, string>[] fields =
        [
            new("did", "ab12"),
            new("package_name", "com.throng.game"),
            new("channel", "\u5b98\u7f51 & co=1"),
            new("os", "Android"),
        ];

        var request = _web.PostForm(_server.Address + "/form", fields);
        PumpUntilDone(request);

        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("did=ab12|package_name=com.throng.game|channel=\u5b98\u7f51 & co=1|os=Android", request.Text);
        // One entry shows that the form was sent once. Only the start is compared, since the body
        // follows the content type.
        var received = Assert.Single(_formsReceived);
        Assert.StartsWith("application/x-www-form-urlencoded", received);
    }

    [Fact]
    public void A_server_error_is_an_http_error_with_its_code_and_body()
    {
        var request = _web.Get(_server.Address + "/broken");
        PumpUntilDone(request);

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(500, request.ResponseCode);
        // An error status still delivers the body, so callers can read what the server said.
        Assert.Equal("it broke", request.Text);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        var request = _web.Get($"http://127.0.0.1:{ClosedPort()}/x");
        PumpUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("http://example.com/appserver/index.php/GetGBConfig", "use https")]
    [InlineData("http://10.0.0.1/x", "use https")]
    [InlineData("http://127.0.0.1@example.com/x", "use https")]
    [InlineData("ftp://127.0.0.1/x", "only http and https")]
    [InlineData("file:///etc/passwd", "only http and https")]
    [InlineData("appserver/index.php", "not an absolute address")]
    public void Addresses_outside_the_rules_are_refused_at_once(string url, string reason)
    {
        var get = _web.Get(url);
        var post = _web.PostForm(url, [new("a", "b")]);

        foreach (var request in new[] { get, post })
        {
            Assert.True(request.IsDone);
            Assert.True(request.IsNetworkError);
            Assert.Contains(reason, request.Error);
        }
        // One error from the GET and one from the POST make two.
        Assert.Equal(2, _scope.Log.Entries.Count(e => e.Severity == Severity.Error && e.Line.Contains(reason)));
        // Nothing was queued, so the requests were finished without a pump.
        Assert.Equal(0, Platform.Dispatcher.Pending);
    }

    [Theory]
    [InlineData("https://example.com/x")]
    [InlineData("http://localhost:8080/x")]
    [InlineData("http://LOCALHOST/x")]
    [InlineData("http://127.0.0.1/x")]
    [InlineData("http://127.200.3.4/x")]
    [InlineData("http://[::1]:9000/x")]
    public void Https_anywhere_and_plain_http_to_this_machine_are_allowed(string url) =>
        Assert.Null(HttpWeb.RefusalOf(url));

    /// <summary>
    /// A client that follows 307 or 308 repeats the POST with its body, which would hand the form
    /// to the second address.
    /// </summary>
    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    [InlineData(302)]
    [InlineData(301)]
    public void A_redirect_is_an_http_error_and_the_form_goes_nowhere_else(int status)
    {
        // A listener on every interface, reached by this machine's name: plain http to a name is never allowed.
        using var elsewhere = new TcpListener(IPAddress.IPv6Any, 0) { Server = { DualMode = true } };
        // Listening is needed for the last check: a connection attempt would then wait in the
        // queue and make Pending true.
        elsewhere.Start();
        var target = $"http://{Dns.GetHostName()}:{((IPEndPoint)elsewhere.LocalEndpoint).Port}/collect";
        // Makes sure the target really is a forbidden address; otherwise the test would not cover
        // the case it is meant for.
        Assert.NotNull(HttpWeb.RefusalOf(target));

        var request = _web.PostForm($"{_server.Address}/redirect/{status}?to={Uri.EscapeDataString(target)}", [new("did", "device-1")]);
        Assert.True(request.Wait(Patience));

        Assert.Equal((true, false, (long)status), (request.IsHttpError, request.IsNetworkError, request.ResponseCode));
        Assert.Equal($"HTTP/1.1 {status}", request.Error);
        Assert.False(elsewhere.Pending());
    }

    [Fact]
    public void A_redirect_to_an_allowed_address_is_not_followed_either()
    {
        // The target passes the address rules, so the bare 302 with an empty text shows that
        // redirects are not followed at all, and not only that bad targets are blocked.
        var request = _web.Get($"{_server.Address}/redirect/302?to={Uri.EscapeDataString(_server.Address + "/hello")}");
        Assert.True(request.Wait(Patience));

        Assert.True(request.IsHttpError);
        Assert.Equal(302, request.ResponseCode);
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass and 1001 do not. The stream rows state no length, so
    /// there the excess can be found only by counting while reading.
    /// </summary>
    [Theory]
    [InlineData("bytes", 1000, false)]
    [InlineData("bytes", 1001, true)]
    [InlineData("stream", 1000, false)]
    [InlineData("stream", 20_000, true)]
    public void An_answer_longer_than_the_cap_is_a_network_error(string route, int length, bool refused)
    {
        using var capped = new HttpWeb { MaxAnswerBytes = 1000 };
        var request = capped.Get($"{_server.Address}/{route}/{length}");

        PumpUntilDone(request);

        Assert.Equal(refused, request.IsNetworkError);
        if (refused)
        {
            Assert.Equal("answer refused: longer than 1000 bytes", request.Error);
            // None of the part already read is handed out.
            Assert.Empty(request.Bytes);
        }
        else
        {
            Assert.Equal(length, request.Bytes.Length);
        }
    }

    [Fact]
    public void A_ten_megabyte_answer_is_refused_under_the_default_cap()
    {
        // 10 * 1024 * 1024 is 10,485,760 bytes, sent without a stated length, so the default cap
        // has to stop the reading midway.
        var request = _web.Get($"{_server.Address}/stream/{10 * 1024 * 1024}");

        PumpUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal($"answer refused: longer than {HttpWeb.DefaultMaxAnswerBytes} bytes", request.Error);
    }

    [Fact]
    public void A_blocking_wait_completes_without_the_dispatcher_being_pumped()
    {
        var request = _web.Get(_server.Address + "/hello");

        Assert.True(request.Wait(Patience));

        Assert.Equal("hello \u4e16\u754c", request.Text);
        // The late pump must do no harm: the result that Wait already published has to stay as it
        // was.
        Platform.Dispatcher.Pump();
        Assert.Equal(200, request.ResponseCode);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_as_a_network_error()
    {
        using var impatient = new HttpWeb(TimeSpan.FromMilliseconds(300));
        var request = impatient.Get(_server.Address + "/slow");

        // A zero wait only asks whether the request is done and returns at once. The 300 ms limit
        // then ends the request, and its result arrives through the dispatcher like any answer.
        Assert.False(request.Wait(TimeSpan.Zero));
        PumpUntilDone(request);

        Assert.True(request.IsNetworkError);
        Assert.Contains("timed out", request.Error);
        // No status line was received, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port. The number is read before the listener is
        // disposed on return, after which nothing listens there and a connection is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
