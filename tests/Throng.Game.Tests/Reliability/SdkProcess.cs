using System.Collections;
using System.Text;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game.Tests.Reliability;

using Platform = Throng.Platform.Platform;

/// <summary>
/// A fresh process of the SDK as the game ships it: the shipped documents in a streaming-assets
/// folder of its own (so a test can replace one), the shipped resources, a data folder, and a
/// configuration server address. <see cref="Start"/> begins a new process; the preferences can be
/// carried over from the last one, as they would be on disk.
/// </summary>
internal sealed class SdkProcess : IDisposable
{
    public const string ServerAddress = "http://127.0.0.1:9/";

    private readonly string _folder = Directory.CreateTempSubdirectory("throng-reliability-").FullName;

    public SdkProcess()
    {
        Directory.CreateDirectory(StreamingAssets);
        ShipGood();
    }

    public string StreamingAssets => Path.Combine(_folder, "StreamingAssets");

    public MemoryLogSink Log { get; private set; } = new();

    public static string GoodGlobal { get; } = ShippedAssets.Streaming(POMIManager.GBCONFIG_FILE);

    public static string GoodAd { get; } = ShippedAssets.Streaming(AdvertManager.ADCONFIG_FILENAME);

    public static string GoodCopyOf(string file) => file == POMIManager.GBCONFIG_FILE ? GoodGlobal : GoodAd;

    /// <summary>The preference key under which the SDK stores its copy of the document shipped as <paramref name="file"/>.</summary>
    public static string StoredKeyOf(string file) =>
        file == POMIManager.GBCONFIG_FILE ? POMIUtil.PREFERENCE_TAG_GBCONFIG : POMIUtil.PREFERENCE_TAG_ADCONFIG;

    public void Ship(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(StreamingAssets, file), bytes);

    public void ShipGood()
    {
        Ship(POMIManager.GBCONFIG_FILE, Encoding.UTF8.GetBytes(GoodGlobal));
        Ship(AdvertManager.ADCONFIG_FILENAME, Encoding.UTF8.GetBytes(GoodAd));
    }

    /// <summary>Fresh platform services and SDK state; the preferences of the last process when <paramref name="keepPreferences"/>.</summary>
    public void Start(IWeb? web = null, bool keepPreferences = false)
    {
        var preferences = Platform.Preferences;
        Log = Platform.Reset();
        SdkState.Reset();
        if (keepPreferences) Platform.Preferences = preferences;
        Platform.Text = new FolderShippedText(ShippedAssets.Resources, StreamingAssets);
        Platform.Device.PersistentDataPath = _folder;
        if (web is not null) Platform.Web = web;
        AdvertManager.ConfigServerUrl = ServerAddress;
    }

    public string? Stored(string key) => Platform.Preferences.GetString(key);

    /// <summary>Error lines logged in this process so far.</summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Severity == Severity.Error).Select(e => e.Line);

    /// <summary>Runs a routine and the routines it yields to their end, as the frame's scheduler would, waiting on each request.</summary>
    public static void RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext())
        {
            switch (routine.Current)
            {
                case IEnumerator nested:
                    RunToEnd(nested);
                    break;
                case IRoutineWait wait:
                    while (!wait.IsDone)
                        Platform.Dispatcher.Pump();
                    break;
            }
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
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
