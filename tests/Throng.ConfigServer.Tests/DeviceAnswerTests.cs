using System.Net;

namespace Throng.ConfigServer.Tests;

/// <summary>What a device gets for its request form.</summary>
public sealed class DeviceAnswerTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync();
        await Publish("global", "default", "default", Documents.Global("Everyone"));
        await Publish("global", "com.throng.game", "default", Documents.Global("Throng"));
        await Publish("global", "com.throng.game", "google", Documents.Global("Throng on Google", "google"));
        await Publish("ad", "com.throng.game", "google", Documents.Ad("google_it"));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task Publish(string kind, string package, string channel, string document)
    {
        using var answer = await _server.Publish(kind, package, channel, document);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
    }

    [Theory]
    [InlineData("GetGBConfig", "com.throng.game", "google", "Throng on Google")]
    [InlineData("GetGBConfig", "com.throng.game", "desktop", "Throng")]
    [InlineData("GetGBConfig", "com.throng.game", "", "Throng")]
    [InlineData("GetGBConfig", "com.other.game", "google", "Everyone")]
    [InlineData("GetGBConfig", "", "", "Everyone")]
    [InlineData("GetADConfig", "com.throng.game", "google", "google_it")]
    public async Task The_answer_is_the_most_specific_document_for_package_and_channel(string path, string package, string channel, string expected)
    {
        var answer = await _server.AskText(path, package, channel);

        Assert.Contains(expected, answer);
    }

    [Fact]
    public async Task Without_any_matching_document_the_answer_is_empty()
    {
        Assert.Equal("", await _server.AskText("GetADConfig", "com.throng.game", "desktop"));
        Assert.Equal("", await _server.AskText("GetADConfig", "com.other.game", "google"));
    }

    [Fact]
    public async Task The_answer_is_the_published_text_byte_for_byte()
    {
        // A device compares the answer with its cached copy character for character.
        var answer = await _server.AskText("GetADConfig", "com.throng.game", "google");

        Assert.Equal(Documents.Ad("google_it"), answer);
    }

    public static TheoryData<string, string> MalformedForms => new()
    {
        { "did=d&package_name=com.throng.game&channel=google", "application/x-www-form-urlencoded" },
        { "did=d&package_name=com.throng.game&channel=google&channel=other&os=Android", "application/x-www-form-urlencoded" },
        { "did=d&package_name=com.throng.game&channel=..%2F..%2Fetc&os=Android", "application/x-www-form-urlencoded" },
        { "did=d&package_name=com%2Fthrong&channel=google&os=Android", "application/x-www-form-urlencoded" },
        { "did=d&package_name=com.throng.game&channel=" + new string('c', 2000) + "&os=Android", "application/x-www-form-urlencoded" },
        { """{ "did": "d", "package_name": "com.throng.game", "channel": "google", "os": "Android" }""", "application/json" },
        { "did=d&package_name=com.throng.game&channel=google&os=Android", "multipart/form-data" },
        { "did=d&package_name=com.throng.game&channel=google&os=Android", "application/x-www-form-urlencodedx" },
        { "did=d&package_name=com.throng.game&channel=google&os=Android" + string.Concat(Enumerable.Range(0, 13).Select(i => $"&f{i}=v")), "application/x-www-form-urlencoded" },
        { "did=d&package_name=com.throng.game&channel=google&os=Android&" + new string('n', 65) + "=v", "application/x-www-form-urlencoded" },
        { "did=" + string.Concat(Enumerable.Repeat("%80", 5000)) + "&package_name=com.throng.game&channel=google&os=Android", "application/x-www-form-urlencoded" },
        { "did=" + new string('d', 1025) + "&package_name=com.throng.game&channel=google&os=Android", "application/x-www-form-urlencoded" },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task A_malformed_form_gets_400(string body, string contentType)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, contentType);
        using var answer = await _server.Client.PostAsync(_server.Address + "/appserver/index.php/GetGBConfig", content);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }

    [Theory]
    [InlineData("did=d+1&package_name=com%2Ethrong%2egame&channel=goo%67le&os=Android")]
    [InlineData("&&os=Android&channel=google&extra=&did=%E4%B8%AD&package_name=com.throng.game&")]
    [InlineData("flag&did=d&package_name=com.throng.game&channel=google&os=Android&os2")]
    public async Task An_encoded_form_is_read_as_a_form_reader_reads_it(string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var answer = await _server.Client.PostAsync(_server.Address + "/appserver/index.php/GetGBConfig", content);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("Throng on Google", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_oversized_form_is_refused_unread()
    {
        var form = RunningServer.Form("com.throng.game", "google").Append(new("padding", new string('p', 70 * 1024)));

        using var answer = await _server.Ask("GetGBConfig", form);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }

    [Fact]
    public async Task Health_answers_without_a_token_with_the_revision_the_store_and_the_documents_in_force()
    {
        using var answer = await _server.Client.GetAsync(_server.Address + "/health");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("""{"revision":4,"store":"sqlite","documents":4}""", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_answer_carries_an_entity_tag_of_its_bytes_and_a_client_that_sends_it_back_gets_304()
    {
        async Task<HttpResponseMessage> Ask(string channel, string? etag = null)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, _server.Address + "/appserver/index.php/GetGBConfig")
            {
                Content = new FormUrlEncodedContent(RunningServer.Form("com.throng.game", channel)),
            };
            if (etag is not null) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            return await _server.Client.SendAsync(request);
        }
        using var google = await Ask("google");
        using var again = await Ask("google");
        using var other = await Ask("default");
        var tag = google.Headers.ETag!.Tag;

        Assert.Equal(tag, again.Headers.ETag!.Tag);
        Assert.NotEqual(tag, other.Headers.ETag!.Tag);
        using var unchanged = await Ask("google", tag);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
        Assert.Empty(await unchanged.Content.ReadAsByteArrayAsync());

        await Publish("global", "com.throng.game", "google", Documents.Global("Throng on Google, again", "google"));
        using var changed = await Ask("google", tag);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(tag, changed.Headers.ETag!.Tag);
        Assert.Contains("again", await changed.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_restarted_server_answers_from_its_store()
    {
        await _server.StartAgainAsync();

        Assert.Contains("Throng on Google", await _server.AskText("GetGBConfig", "com.throng.game", "google"));
    }
}
