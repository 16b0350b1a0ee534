using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace Throng.ConfigServer.Tests;

/// <summary>
/// A browser that cached the admin login sends it with any request any site makes it send; such
/// requests change nothing. The admin page's own forms, and scripts with the Bearer token, still work.
/// </summary>
public sealed partial class CrossSiteTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    private readonly HttpClient _browser = new(new HttpClientHandler { AllowAutoRedirect = false });

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync();
        foreach (var name in new[] { "v1", "v2" })
            using (var published = await _server.Publish("ad", "com.throng.game", "google", Documents.Ad(name)))
                Assert.Equal(HttpStatusCode.Created, published.StatusCode);
    }

    public async Task DisposeAsync()
    {
        _browser.Dispose();
        await _server.DisposeAsync();
    }

    private const string RollbackPath = "/admin/documents/ad/com.throng.game/google/rollback";

    private static readonly AuthenticationHeaderValue BrowserLogin =
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("publisher:" + RunningServer.Token)));

    private Task<string> Served() => _server.AskText("GetADConfig", "com.throng.game", "google");

    /// <summary>A request as a browser sends it: its login, the given headers, and an optional form.</summary>
    private async Task<HttpResponseMessage> FromBrowser(HttpMethod method, string path, string? headers, Dictionary<string, string>? form = null, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, _server.Address + path) { Content = form is null ? content : new FormUrlEncodedContent(form) };
        request.Headers.Authorization = BrowserLogin;
        foreach (var header in (headers ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (header[..header.IndexOf(':')], header[(header.IndexOf(':') + 1)..].Replace("SELF", _server.Address));
            request.Headers.TryAddWithoutValidation(name, value);
        }
        return await _browser.SendAsync(request);
    }

    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    private async Task<string> PageToken()
    {
        using var page = await FromBrowser(HttpMethod.Get, "/admin", "Sec-Fetch-Site:none");
        Assert.Equal("DENY", page.Headers.GetValues("X-Frame-Options").Single());
        return TokenField().Match(await page.Content.ReadAsStringAsync()).Groups[1].Value;
    }

    [Theory]
    [InlineData("Origin:https://evil.example|Sec-Fetch-Site:cross-site", true)]
    [InlineData("Origin:https://evil.example|Sec-Fetch-Site:cross-site", false)]
    [InlineData("Sec-Fetch-Site:same-site", true)]
    [InlineData("Origin:null", true)]
    [InlineData("Origin:http://127.0.0.1:1", true)]
    // An older browser that sends neither header: the missing form token still refuses it.
    [InlineData(null, false)]
    [InlineData("Origin:SELF|Sec-Fetch-Site:same-origin", false)]
    public async Task A_change_another_site_makes_the_browser_send_is_refused_and_changes_nothing(string? headers, bool withPageToken)
    {
        var form = new Dictionary<string, string> { ["form_token"] = withPageToken ? await PageToken() : "" };

        using var rollback = await FromBrowser(HttpMethod.Post, RollbackPath, headers, form);
        using var publish = await FromBrowser(HttpMethod.Put, "/admin/documents/ad/com.throng.game/google", headers, content: new StringContent(Documents.Ad("evil")));

        Assert.Equal(HttpStatusCode.Forbidden, rollback.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, publish.StatusCode);
        Assert.Contains("\"v2\"", await Served());
    }

    [Fact]
    public async Task A_hostile_origin_is_refused_even_with_the_bearer_token()
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _server.Address + RollbackPath);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", RunningServer.Token);
        request.Headers.TryAddWithoutValidation("Origin", "https://evil.example");

        using var answer = await _server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        Assert.Contains("\"v2\"", await Served());
    }

    [Fact]
    public async Task The_consoles_rollback_button_rolls_back_and_returns_to_the_documents_page()
    {
        var token = await PageToken();

        using var answer = await FromBrowser(HttpMethod.Post, RollbackPath, "Origin:SELF|Sec-Fetch-Site:same-origin", new() { ["form_token"] = token });

        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        Assert.StartsWith("/admin/view/ad/com.throng.game/google?note=Rolled", answer.Headers.Location?.OriginalString);
        Assert.Contains("\"v1\"", await Served());
    }

    [Fact]
    public async Task A_script_on_the_page_sends_the_token_in_a_header()
    {
        var token = await PageToken();

        using var answer = await FromBrowser(HttpMethod.Put, "/admin/documents/ad/com.throng.game/google", "Origin:SELF|Sec-Fetch-Site:same-origin|X-Form-Token:" + token,
            content: new StringContent(Documents.Ad("v3")));

        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        Assert.Contains("\"v3\"", await Served());
    }
}
