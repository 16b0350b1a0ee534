using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Throng.ConfigServer;

/// <summary>
/// Keeps other sites from making the publisher's browser change documents. A browser keeps sending
/// the basic-authentication login it cached for the admin page with any request any page makes to
/// this server, so a write is refused when the browser says it comes from another site (Origin,
/// Sec-Fetch-Site), and a write under basic authentication must also carry the form token that
/// only the admin page holds. Scripts that send the admin token as a Bearer header need no form token.
/// </summary>
public sealed class CrossSiteGuard
{
    /// <summary>The hidden field of the admin page's forms.</summary>
    public const string FieldName = "form_token";

    /// <summary>The header a script on the admin page sends the form token in.</summary>
    public const string HeaderName = "X-Form-Token";

    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    private readonly byte[] _key;
    private readonly TimeProvider _time;

    /// <summary>The form token's key is derived from <paramref name="secret"/>, so every server on one store accepts the others' tokens.</summary>
    public CrossSiteGuard(byte[] secret, TimeProvider time)
    {
        _key = HMACSHA256.HashData(secret, "admin form token"u8);
        _time = time;
    }

    /// <summary>A token for the admin page's forms: when it was issued and a keyed hash of that, good for twelve hours.</summary>
    public string IssueToken()
    {
        var issued = _time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return issued + "." + Signature(issued);
    }

    /// <summary>Why a write must be refused; null when it may go ahead. <paramref name="formToken"/> is the token the request carries, if any.</summary>
    public string? Refusal(HttpRequest request, string? formToken)
    {
        var site = request.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && site is not ("same-origin" or "none"))
            return $"refused: the browser says this request comes from another site (Sec-Fetch-Site: {site})";
        var origin = request.Headers.Origin.ToString();
        if (origin.Length > 0 && !string.Equals(origin, request.Scheme + "://" + request.Host.Value, StringComparison.OrdinalIgnoreCase))
            return $"refused: the request comes from {origin}, not from this server's admin page";
        if (AdminToken.IsBrowserLogin(request) && !Accepts(formToken))
            return $"refused: a change made with the browser's login needs the admin page's form token (the {FieldName} field or the {HeaderName} header); reload the admin page, or send the admin token as a Bearer header";
        return null;
    }

    private bool Accepts(string? token)
    {
        if (token?.Split('.') is not [var issued, var signature]
            || !long.TryParse(issued, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            return false;
        var age = _time.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(Math.Min(seconds, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        return age >= TimeSpan.Zero && age <= Lifetime
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(signature), Encoding.ASCII.GetBytes(Signature(issued)));
    }

    private string Signature(string issued) => Base64Url.EncodeToString(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(issued)));
}
