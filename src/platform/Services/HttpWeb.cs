using System.Net;
using System.Net.Http;

namespace Throng.Platform;

/// <summary>
/// Web requests over one shared <see cref="HttpClient"/>. An answer is published on the main thread
/// through the dispatcher that was current when the request was made. Plain http is sent only to
/// this machine; everything else must be https. A refused address completes at once, before the
/// call returns, with a network error.
/// </summary>
public sealed class HttpWeb : IWeb, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient _client;

    public HttpWeb() : this(DefaultTimeout)
    {
    }

    public HttpWeb(TimeSpan timeout) => _client = new HttpClient { Timeout = timeout };

    public WebRequest Get(string url) => Send(url, () => new HttpRequestMessage(HttpMethod.Get, url));

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });

    public void Dispose() => _client.Dispose();

    /// <summary>Null when <paramref name="url"/> may be requested; otherwise why not.</summary>
    public static string? RefusalOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
            return $"refused: {url} is not an absolute address";
        if (address.Scheme == Uri.UriSchemeHttps)
            return null;
        if (address.Scheme != Uri.UriSchemeHttp)
            return $"refused: only http and https are requested, not {address.Scheme} ({url})";
        return IsLoopback(address) ? null : $"refused: plain http is only sent to this machine; use https for {address.Host}";
    }

    private static bool IsLoopback(Uri address) =>
        string.Equals(address.DnsSafeHost, "localhost", StringComparison.OrdinalIgnoreCase) ||
        (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private WebRequest Send(string url, Func<HttpRequestMessage> message)
    {
        var request = new WebRequest(url);
        var refusal = RefusalOf(url);
        if (refusal is not null)
        {
            Platform.Log.Error($"Web request {refusal}");
            request.CompleteWithNetworkError(refusal);
            return request;
        }
        _ = Exchange(request, message(), Platform.Dispatcher);
        return request;
    }

    private async Task Exchange(WebRequest request, HttpRequestMessage message, MainThreadDispatcher dispatcher)
    {
        Action publish;
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message).ConfigureAwait(false))
            {
                var code = (long)response.StatusCode;
                var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                publish = () => request.CompleteWithResponse(code, body);
            }
        }
        catch (TaskCanceledException)
        {
            var error = $"request timed out after {_client.Timeout.TotalSeconds:0.#} s";
            publish = () => request.CompleteWithNetworkError(error);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must still complete, or a routine waiting on it hangs.
            var error = e.Message;
            publish = () => request.CompleteWithNetworkError(error);
        }
        request.Arrive(publish, dispatcher);
    }
}
