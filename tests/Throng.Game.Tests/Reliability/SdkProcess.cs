using System.Text;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game.Tests.Reliability;

using Platform = Throng.Platform.Platform;

/// <summary>
/// A fresh process of the SDK as the game ships it: the shipped documents in a streaming-assets
/// folder of its own (so a test can replace one), the shipped resources, and a configuration server
/// address. <see cref="Start"/> begins a new process; the preferences can be carried over from the
/// last one, as they would be on disk.
/// </summary>
internal sealed class SdkProcess : IDisposable
{
    public const string ServerAddress = "http://127.0.0.1:9/";

    private readonly TempFolder _streamingAssets = new("throng-reliability-");
    private PlatformScope? _scope;

    public SdkProcess() => ShipGood();

    public MemoryLogSink Log => _scope?.Log ?? throw new InvalidOperationException("no process started");

    public static string GoodGlobal { get; } = ShippedAssets.Streaming(POMIManager.GBCONFIG_FILE);

    public static string GoodAd { get; } = ShippedAssets.Streaming(AdvertManager.ADCONFIG_FILENAME);

    public static string GoodCopyOf(string file) => file == POMIManager.GBCONFIG_FILE ? GoodGlobal : GoodAd;

    /// <summary>The preference key under which the SDK stores its copy of the document shipped as <paramref name="file"/>.</summary>
    public static string StoredKeyOf(string file) =>
        file == POMIManager.GBCONFIG_FILE ? POMIUtil.PREFERENCE_TAG_GBCONFIG : POMIUtil.PREFERENCE_TAG_ADCONFIG;

    public void Ship(string file, byte[] bytes) => File.WriteAllBytes(_streamingAssets.File(file), bytes);

    public void ShipGood()
    {
        Ship(POMIManager.GBCONFIG_FILE, Encoding.UTF8.GetBytes(GoodGlobal));
        Ship(AdvertManager.ADCONFIG_FILENAME, Encoding.UTF8.GetBytes(GoodAd));
    }

    /// <summary>Fresh platform services and SDK state; the preferences of the last process when <paramref name="keepPreferences"/>.</summary>
    public void Start(IWeb? web = null, bool keepPreferences = false)
    {
        var preferences = _scope?.Services.Preferences;
        _scope?.Dispose();
        _scope = new PlatformScope();
        if (keepPreferences && preferences is not null) _scope.Services.Preferences = preferences;
        _scope.Services.Text = new FolderShippedText(ShippedAssets.Resources, _streamingAssets.Path);
        if (web is not null) _scope.Services.Web = web;
        AdvertManager.ConfigServerUrl = ServerAddress;
    }

    public string? Stored(string key) => Platform.Preferences.GetString(key);

    /// <summary>Error lines logged in this process so far.</summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Line);

    public void Dispose()
    {
        _scope?.Dispose();
        _streamingAssets.Dispose();
    }
}

/// <summary>A configuration server that answers at once, from memory, with the bodies the test sets for each document.</summary>
internal sealed class CannedWeb : IWeb
{
    public byte[] GlobalAnswer { get; set; } = Encoding.UTF8.GetBytes(SdkProcess.GoodGlobal);

    public byte[] AdAnswer { get; set; } = Encoding.UTF8.GetBytes(SdkProcess.GoodAd);

    public WebRequest Get(string url) => Answer(url);

    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Answer(url);

    private WebRequest Answer(string url)
    {
        var request = new WebRequest(url);
        if (url.EndsWith(POMIManager.GBCONFIG_SERVER_PATH, StringComparison.Ordinal))
            request.CompleteWithResponse(200, GlobalAnswer);
        else if (url.EndsWith(AdvertManager.ADCONFIG_SERVER_PATH, StringComparison.Ordinal))
            request.CompleteWithResponse(200, AdAnswer);
        else
            request.CompleteWithResponse(404, []);
        return request;
    }
}
