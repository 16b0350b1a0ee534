using System.Net;
using System.Net.Http;

namespace Throng.Platform;

/// <summary>
/// Web requests over one shared <see cref="HttpClient"/>. An answer is published on the main thread
/// through the dispatcher that was current when the request was made. Plain http is sent only to
/// this machine; everything else must be https. A refused address completes at once, before the
/// call returns, with a network error. Redirects are not followed, so no answer can send a request
/// on to an address that was never checked: a 3xx answer is an HTTP error. An answer longer than
/// <see cref="MaxAnswerBytes"/> is refused while it is read, on a worker thread, as a network error.
/// </summary>
public sealed class HttpWeb : IWeb, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Configuration documents are a few kB; this leaves ample room.</summary>
    public const int DefaultMaxAnswerBytes = 256 * 1024;

    private const int ReadChunkBytes = 16 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;
    private int _maxAnswerBytes = DefaultMaxAnswerBytes;

    public HttpWeb() : this(DefaultTimeout)
    {
    }

    public HttpWeb(TimeSpan timeout)
    {
        _timeout = timeout;
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The longest answer body accepted; a request takes the value in force when its answer arrives.</summary>
    public int MaxAnswerBytes
    {
        get => Volatile.Read(ref _maxAnswerBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Volatile.Write(ref _maxAnswerBytes, value);
        }
    }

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
        // One deadline for the headers and the whole body, so a server that trickles an answer cannot hold a request open.
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false))
            {
                var code = (long)response.StatusCode;
                var cap = MaxAnswerBytes;
                var body = await ReadCappedAsync(response.Content, cap, deadline.Token).ConfigureAwait(false);
                if (body is null)
                {
                    var error = $"answer refused: longer than {cap} bytes";
                    publish = () => request.CompleteWithNetworkError(error);
                }
                else
                {
                    publish = () => request.CompleteWithResponse(code, body);
                }
            }
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            var error = $"request timed out after {_timeout.TotalSeconds:0.#} s";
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

    /// <summary>The body, or null as soon as it is known to be longer than <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > cap)
            return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[ReadChunkBytes];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > cap)
                return null;
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }
}
