namespace Throng.Platform;

/// <summary>What hands a checked address to the system's opener.</summary>
public interface IUrlLauncher
{
    /// <summary>False when the opener could not be started or said at once that it found nothing to open with.</summary>
    bool Launch(Uri address);
}

/// <summary>Opens web and mail addresses; anything else is refused.</summary>
public sealed class UrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public IUrlLauncher? Launcher { get; set; }

    /// <summary>True when the system's opener took the address.</summary>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) ||
            !AllowedSchemes.Contains(address.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Platform.Log.Error($"OpenUrl refused: only http, https and mailto addresses are opened ({url})");
            return false;
        }
        if (Launcher is null)
        {
            Platform.Log.Warning($"OpenUrl: no opener on this host for {url}");
            return false;
        }
        return Launcher.Launch(address);
    }
}
