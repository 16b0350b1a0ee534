/*
 * Drives a running server over HTTP as a publisher, a device and an intruder would. Published and
 * Served wrap the two usual steps, publishing a document and asking for it as a device, and most
 * tests publish first, try something, then ask again to see which document is in force. The server
 * runs on a manual clock and a 4,096-byte body limit, so dates and the size refusal are
 * predictable. Tests that read the data folder's files or the full log stop the server first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Throng.ConfigServer.Tests;

/// <summary>Publishing, rollback and the admin page, and what guards them.</summary>
public sealed class PublishingTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    /// <summary>The server's clock, so what it dates is known without reading the test's own clock.</summary>
    private readonly ManualTime _time = new(new DateTimeOffset(2026, 6, 1, 9, 30, 0, TimeSpan.Zero));

    /// <summary>
    /// The limit leaves room for the small documents used here, yet can be passed with a short
    /// string.
    /// </summary>
    public async Task InitializeAsync() => _server = await RunningServer.StartAsync(more: new Dictionary<string, string> { ["MaxBodyBytes"] = "4096" }, clock: _time);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Publishes as a setup step and insists on 201, so a failed setup shows here and not as a
    /// puzzling result later in the test.
    /// </summary>
    private async Task Published(string kind, string channel, string document)
    {
        using var answer = await _server.Publish(kind, "com.throng.game", channel, document);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
    }

    private Task<string> Served(string path = "GetADConfig", string channel = "google") =>
        _server.AskText(path, "com.throng.game", channel);

    /// <summary>
    /// Browsers can only offer a name and password, so the token travels as the password of the
    /// user "publisher".
    /// </summary>
    private static AuthenticationHeaderValue Basic(string password) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("publisher:" + password)));

    /// <summary>
    /// Besides no header and a plainly wrong token, these are near misses: the token with one
    /// character more or less, a Basic value that can't be decoded, and the right token without a
    /// scheme.
    /// </summary>
    public static TheoryData<string?> WrongAuthorizations => new()
    {
        null,
        "Bearer wrong-token",
        "Bearer " + RunningServer.Token + "x",
        "Bearer " + RunningServer.Token[..^1],
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("publisher:wrong")),
        "Basic not-base64!",
        RunningServer.Token,
    };

    [Theory]
    [MemberData(nameof(WrongAuthorizations))]
    public async Task Without_the_token_every_admin_request_gets_401_and_changes_nothing(string? authorization)
    {
        await Published("ad", "google", Documents.Ad("first"));
        async Task<HttpStatusCode> Status(HttpMethod method, string path, HttpContent? content = null)
        {
            var request = new HttpRequestMessage(method, _server.Address + path) { Content = content };
            // Adds the value just as written, so the client's own header parsing can't reject or
            // tidy a malformed one before the server sees it.
            if (authorization is not null)
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            using var answer = await _server.Client.SendAsync(request);
            // A 401 must also name the Basic scheme, since that is what makes a browser ask for a
            // password.
            Assert.Contains(answer.Headers.WwwAuthenticate, h => h.Scheme == "Basic");
            return answer.StatusCode;
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await Status(HttpMethod.Put, "/admin/documents/ad/com.throng.game/google", new StringContent(Documents.Ad("second"))));
        Assert.Equal(HttpStatusCode.Unauthorized, await Status(HttpMethod.Post, "/admin/documents/ad/com.throng.game/google/rollback"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Status(HttpMethod.Get, "/admin"));
        Assert.Contains("\"first\"", await Served());
    }

    [Fact]
    public async Task A_server_without_a_token_setting_accepts_no_one()
    {
        await using var open = await RunningServer.StartAsync(token: null);

        // With no token set, an empty one must not count as a match.
        using var answer = await open.Publish("ad", "com.throng.game", "google", Documents.Ad("first"), token: "");

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Equal("", await open.AskText("GetADConfig", "com.throng.game", "google"));
        Assert.Contains(open.Logs.Lines, l => l.Contains("publishing and the admin page are off", StringComparison.Ordinal));
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "ad", Documents.RepeatedKey, "line 4, column 3: the key \"placeList\" appears twice in one object" },
        { "ad", Documents.UnitWithoutExpiry, "line 5, column 19: \"loadSecond\" is missing; it must be an integer" },
        { "ad", """{ "vendorList": [] }""", "line 1, column 1: libInitByJConfig placelist null" },
        { "ad", "[]", "line 1, column 1: the document is not a JSON object but an array" },
        { "global", "{ \"appname\": \"Throng\",\n  \"appname\": \"Other\" }", "line 2, column 3: the key \"appname\" appears twice in one object" },
        { "global", "{ \"appname\": \"Throng\" ", "line 1, column 23: not JSON" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_document_a_device_would_refuse_is_refused_with_the_readers_message_and_the_one_in_force_stays(string kind, string document, string message)
    {
        var path = kind == "ad" ? "GetADConfig" : "GetGBConfig";
        var inForce = kind == "ad" ? Documents.Ad("first") : Documents.Global("first");
        await Published(kind, "google", inForce);

        using var answer = await _server.Publish(kind, "com.throng.game", "google", document);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains(message, await answer.Content.ReadAsStringAsync());
        // Compares the whole text, so even a partly replaced document would fail.
        Assert.Equal(inForce, await Served(path));
    }

    /// <summary>curl's --data-binary calls the body a form; a PUT's body is the document all the same.</summary>
    [Theory]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data; boundary=part")]
    [InlineData("application/json")]
    public async Task A_PUT_gets_the_API_answer_whatever_type_its_body_is_given(string contentType)
    {
        // Redirects are not followed, so an answer meant for a browser's form would show up as a
        // redirect and not as the page behind it.
        _server.UseClient(new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }));
        async Task<HttpResponseMessage> Put(string channel, string document, string query = "")
        {
            var content = new StringContent(document);
            // Replaces the type StringContent sets. The body stays plain JSON, even where the type
            // claims a form or multipart data.
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            return await _server.Send(HttpMethod.Put, "/admin/documents/ad/com.throng.game/" + channel + query, RunningServer.Token, content);
        }

        using var published = await Put("google", Documents.Ad("first"));
        // Nothing is in force for this channel, so a publish to only 10 percent has no version for
        // the other devices and must be refused.
        using var refused = await Put("huawei", Documents.Ad("staged"), "?share=10");

        Assert.Equal(HttpStatusCode.Created, published.StatusCode);
        Assert.Matches(@"^Published ad com\.throng\.game/google version \d+\n$", await published.Content.ReadAsStringAsync());
        Assert.Contains("\"first\"", await Served());
        Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
        Assert.Null(refused.Headers.Location);
    }

    [Fact]
    public async Task A_body_that_is_not_UTF8_is_refused()
    {
        // 0xC3 opens a two-byte character, but 0x28 can't continue one. The brace before it is
        // column 1, so the error is at column 2.
        using var answer = await _server.Send(HttpMethod.Put, "/admin/documents/global/com.throng.game/google", RunningServer.Token,
            new ByteArrayContent([(byte)'{', 0xC3, 0x28, (byte)'}']));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains("line 1, column 2: the document is not UTF-8 text", await answer.Content.ReadAsStringAsync());
        Assert.Equal("", await Served("GetGBConfig"));
    }

    [Fact]
    public async Task Rollback_puts_back_the_version_that_was_replaced_and_goes_no_further_than_the_first()
    {
        await Published("ad", "google", Documents.Ad("v1"));
        await Published("ad", "google", Documents.Ad("v2"));

        using (var back = await _server.RollBack("ad", "com.throng.game", "google"))
            Assert.Equal(HttpStatusCode.OK, back.StatusCode);
        Assert.Contains("\"v1\"", await Served());
        // Only v1 is left and nothing came before it, so this rollback must be refused and v1 must
        // stay in force.
        using (var none = await _server.RollBack("ad", "com.throng.game", "google"))
            Assert.Equal(HttpStatusCode.Conflict, none.StatusCode);
        Assert.Contains("\"v1\"", await Served());

        // The withdrawn v2 is not what a later rollback returns to.
        await Published("ad", "google", Documents.Ad("v3"));
        using (var again = await _server.RollBack("ad", "com.throng.game", "google"))
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        // Restarting before the last question makes the answer come from what was stored, not from
        // memory.
        await _server.StartAgainAsync();
        Assert.Contains("\"v1\"", await Served());
    }

    [Fact]
    public async Task Rollback_of_a_document_never_published_changes_nothing()
    {
        // A key that was never published is answered with 409, like a document with nothing to go
        // back to.
        using var answer = await _server.RollBack("global", "com.throng.game", "nowhere");

        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
    }

    [Theory]
    [InlineData("/admin/documents/ad/com.throng.game/..%2F..%2Fevil")]
    [InlineData("/admin/documents/ad/com.throng.game/%2E%2E")]
    [InlineData("/admin/documents/ad/com.throng.game/..")]
    [InlineData("/admin/documents/ad/com.throng.game/.hidden")]
    [InlineData("/admin/documents/ad/com.throng.game/a%5Cb")]
    [InlineData("/admin/documents/ad/com.throng.game/a%00b")]
    [InlineData("/admin/documents/ad/..%2Fother/google")]
    [InlineData("/admin/documents/ad%2F..%2F/com.throng.game/google")]
    public async Task A_traversal_attempt_in_a_name_is_refused_and_writes_nothing(string path)
    {
        // Lists the data folder with its subfolders, so a file or folder created there by a bad
        // name would show in the comparison below.
        var before = Directory.GetFileSystemEntries(_server.DataDirectory, "*", SearchOption.AllDirectories).Order().ToList();

        using var answer = await _server.Send(HttpMethod.Put, path, RunningServer.Token, new StringContent(Documents.Ad("evil")));

        // Either code will do: a path may match no route at all, or reach the server's check of
        // the names.
        Assert.True(answer.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, answer.StatusCode.ToString());
        Assert.Equal(before, Directory.GetFileSystemEntries(_server.DataDirectory, "*", SearchOption.AllDirectories).Order());
        // A document stored inside an existing file would leave the folder listing unchanged, so
        // the page is asked as well.
        using var page = await _server.Send(HttpMethod.Get, "/admin", RunningServer.Token);
        Assert.Contains("Nothing is published yet.", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_oversized_document_is_refused_and_the_one_in_force_stays()
    {
        await Published("ad", "google", Documents.Ad("first"));
        // The 5,000 added characters alone exceed the limit of 4,096 bytes.
        var huge = Documents.Ad("second" + new string('x', 5000));

        using var answer = await _server.Publish("ad", "com.throng.game", "google", huge);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Contains("\"first\"", await Served());
    }

    [Fact]
    public async Task The_admin_page_lists_each_document_in_force_with_versions_and_devices_and_takes_basic_authentication()
    {
        await Published("ad", "google", Documents.Ad("v1"));
        await Published("ad", "google", Documents.Ad("v2"));
        await Published("global", "desktop", Documents.Global("Throng"));
        // Three requests from two devices, so the page must show 2. No device asks for the global
        // document, which must show 0.
        foreach (var device in new[] { "device-a", "device-b", "device-a" })
            await _server.AskText("GetADConfig", "com.throng.game", "google", device);

        var request = new HttpRequestMessage(HttpMethod.Get, _server.Address + "/admin");
        request.Headers.Authorization = Basic(RunningServer.Token);
        using var answer = await _server.Client.SendAsync(request);
        var page = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // After the date come the number of versions and then of devices. This row has two
        // versions and ends with a form, while the global row below has one and an empty last
        // cell. Its version is 3 because versions are numbered across documents.
        Assert.Matches("<tr><td><a href=\"/admin/view/ad/com.throng.game/google\">ad</a></td><td>com.throng.game</td><td>google</td><td><a href=\"/admin/view/ad/com.throng.game/google/versions/2\">2</a></td><td>2026-06-01 09:30:00</td><td>2</td><td>2</td><td>—</td><td><form", page);
        Assert.Matches("<tr><td><a href=\"/admin/view/global/com.throng.game/desktop\">global</a></td><td>com.throng.game</td><td>desktop</td><td><a href=\"/admin/view/global/com.throng.game/desktop/versions/3\">3</a></td><td>2026-06-01 09:30:00</td><td>1</td><td>0</td><td>—</td><td></td></tr>", page);
    }

    [Fact]
    public async Task Device_ids_are_stored_only_as_keyed_hashes()
    {
        await Published("ad", "google", Documents.Ad("v1"));
        await _server.AskText("GetADConfig", "com.throng.game", "google", "raw-device-id-4411");
        using (await _server.Send(HttpMethod.Get, "/admin", RunningServer.Token)) { }
        await _server.StopAsync();

        // The files may be binary, but the id is plain ASCII and would still be readable after
        // decoding as UTF-8. Stopping the server first means that anything it writes while closing
        // is searched too.
        foreach (var file in Directory.GetFiles(_server.DataDirectory))
            Assert.DoesNotContain("raw-device-id-4411", Encoding.UTF8.GetString(File.ReadAllBytes(file)));
    }

    [Fact]
    public async Task The_token_is_never_logged()
    {
        await Published("ad", "google", Documents.Ad("v1"));
        using (await _server.Publish("ad", "com.throng.game", "google", Documents.RepeatedKey)) { }
        // The wrong token starts with the real one, so logging a rejected header would give the
        // real one away as well.
        using (await _server.Publish("ad", "com.throng.game", "google", Documents.Ad("v2"), token: RunningServer.Token + "-wrong")) { }
        using (await _server.RollBack("ad", "com.throng.game", "google")) { }
        using (await _server.Send(HttpMethod.Get, "/admin", RunningServer.Token)) { }
        await _server.StopAsync();

        // Shows that the log was really captured; without this, the search for the token would
        // also pass on an empty log.
        Assert.Contains(_server.Logs.Lines, l => l.Contains("Published ad com.throng.game/google version 1", StringComparison.Ordinal));
        // The framework's own request lines are heard too, not only the server's.
        Assert.Contains(_server.Logs.Lines, l => l.Contains("Microsoft.AspNetCore.Hosting.Diagnostics Request starting", StringComparison.Ordinal));
        // Looks for the first 12 characters only, so a shortened token in the log is caught too.
        Assert.DoesNotContain(_server.Logs.Lines, l => l.Contains(RunningServer.Token[..12], StringComparison.Ordinal));
    }
}
