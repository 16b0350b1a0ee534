using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Throng.ConfigServer;

/// <summary>
/// The publisher's token, given as "Authorization: Bearer TOKEN" or as the password of HTTP basic
/// authentication (what a browser sends for the admin page). Both sides are hashed to one length and
/// compared in constant time; the token itself is never logged or shown.
/// </summary>
public sealed class AdminToken
{
    public const string Challenge = "Basic realm=\"Throng configuration\", charset=\"UTF-8\"";

    private readonly byte[]? _hash;

    /// <summary>Without a token, nothing is accepted and publishing stays off.</summary>
    public AdminToken(string? token) => _hash = string.IsNullOrEmpty(token) ? null : Hash(token);

    public bool IsSet => _hash is not null;

    public bool Accepts(HttpRequest request)
    {
        if (_hash is null) return false;
        var given = Presented(request.Headers.Authorization.ToString());
        return given is not null && CryptographicOperations.FixedTimeEquals(_hash, Hash(given));
    }

    /// <summary>Whether the request logs in the way a browser does, which the browser repeats for any page that sends it here.</summary>
    public static bool IsBrowserLogin(HttpRequest request) =>
        request.Headers.Authorization.ToString().StartsWith("Basic ", StringComparison.OrdinalIgnoreCase);

    private static string? Presented(string header)
    {
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return header["Bearer ".Length..].Trim();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..].Trim()));
            var colon = pair.IndexOf(':');
            return colon < 0 ? null : pair[(colon + 1)..];
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
