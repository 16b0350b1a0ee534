using System.Collections;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// Start-up of the SDK: the run count, the choice between the cached and the shipped global
/// configuration, the ad manager; the remote refresh of the global configuration; the quit call.
/// </summary>
public static partial class POMIManager
{
    public const string GBCONFIG_FILE = "gbcfg.json";
    public const string GBCONFIG_SERVER_PATH = "appserver/index.php/GetGBConfig";

    internal static bool m_ifInit
    {
        get => SdkState.Current.IfInit;
        set => SdkState.Current.IfInit = value;
    }

    internal static AdvertManager? m_adManager
    {
        get => SdkState.Current.AdManager;
        set => SdkState.Current.AdManager = value;
    }

    /// <summary>Starts the SDK once per process; true when this call did it.</summary>
    public static bool init()
    {
        logInfo("POMIManager init");
        if (m_ifInit)
            return false;
        POMIUtil.AppRunCount = POMIUtil.AppRunCount + 1;
        var cached = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG);
        logInfo("POMIManager read localCFG " + POMIUtil.documentForLog(cached));
        var shipped = POMIUtil.getStringFromStreamingAssets(GBCONFIG_FILE);
        var chosen = chooseDocument(cached, shipped);
        if (string.IsNullOrEmpty(chosen))
            logError("Can not find gbcfg.json");
        else
            readGbConfig(chosen);
        if (m_gbcfgJson is not null)
            ConfigDocuments.Record(ConfigDocumentKind.Global, ReferenceEquals(chosen, cached) ? ConfigDocumentSource.Stored : ConfigDocumentSource.Shipped);
        POMIConsent.whenDecided(() => m_adManager = createAdManager());
        if (m_adManager is null)
            logInfo("POMIManager init ad layer waits for consent");
        m_ifInit = true;
        return true;
    }

    /// <summary>
    /// A routine that fetches the global configuration from the configuration server, applies,
    /// caches and hands on a document that differs from the cached one, and then runs the ad
    /// manager's own refresh with the channel in force at that moment. While the player has not
    /// answered the consent prompt it waits: the ad document it fetches would start networks.
    /// </summary>
    public static IEnumerator updateRemoteConfig()
    {
        while (POMIConsent.state == ConsentState.Unknown)
            yield return null;
        if (m_adManager is null)
        {
            logError("updateRemoteConfig before init");
            yield break;
        }
        if (string.IsNullOrEmpty(AdvertManager.ConfigServerUrl))
            logInfo("updateRemoteConfig no config server set, keeping the local config");
        else
            yield return fetchGlobalConfig(AdvertManager.ConfigServerUrl);
        yield return m_adManager.updateRemoteConfig(m_channel);
    }

    public static void CallQuit(string? name) => bridge.CallStatic("Quit", name);

    /// <summary>
    /// The cached document while its channel equals the shipped one's, otherwise the shipped one.
    /// A copy that is not a JSON object loses to the other, named in one error line, so a damaged
    /// cache cannot shadow a good shipped document; the cached copy stays stored until a server
    /// refresh replaces it. A cached copy without a channel counts as another channel unless the
    /// shipped one has none either.
    /// </summary>
    private static string? chooseDocument(string? cached, string? shipped)
    {
        if (string.IsNullOrEmpty(cached))
        {
            logInfo("POMIManager read localCFG null use assets " + POMIUtil.documentForLog(shipped));
            return shipped;
        }
        logInfo("POMIManager read assetsCFG " + POMIUtil.documentForLog(shipped));
        if (string.IsNullOrEmpty(shipped))
            return cached;
        var cachedDocument = TryParseObject(cached, out var cachedProblem);
        if (cachedDocument is null)
        {
            logError("Init with unreadable local config, using the assets copy: " + cachedProblem);
            return shipped;
        }
        if (TryParseObject(shipped, out var shippedProblem) is not { } shippedDocument)
        {
            logError("Init with unreadable assets config, using the local copy: " + shippedProblem);
            return cached;
        }
        var cachedChannel = TextOf(cachedDocument["channel"]);
        var shippedChannel = TextOf(shippedDocument["channel"]);
        logInfo("POMIManager read localChannel " + cachedChannel + " assetsChannel " + shippedChannel);
        if (string.Equals(cachedChannel, shippedChannel, StringComparison.Ordinal))
            return cached;
        logError("Init with diff channel local " + cachedChannel + " assets " + shippedChannel);
        return shipped;
    }

    /// <summary>A broken ad configuration is logged; the manager exists all the same and serves what it applied.</summary>
    private static AdvertManager? createAdManager()
    {
        try
        {
            return AdvertManager.getInstance(m_appname, m_appdesc, m_ifDebug);
        }
        catch (AdvertConfigException e)
        {
            logError("POMIManager init ad config error " + e.Message);
            return AdvertManager.m_Instance;
        }
    }

    /// <summary>
    /// An empty answer counts as no answer: stored, it would make every later start fall back to
    /// the shipped copy. An answer that is not a JSON object is logged and neither stored nor passed on.
    /// </summary>
    private static IEnumerator fetchGlobalConfig(string server)
    {
        var form = POMIUtil.getWebRequestParam(m_channel);
        var url = AdvertManager.ConfigServerAddress(server, GBCONFIG_SERVER_PATH);
        logInfo("updateRemoteConfig " + url);
        var request = Platform.Web.PostForm(url, form);
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            logError("get remote config netRequest error " + request.Error);
            yield break;
        }
        var cached = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG);
        var body = request.Text;
        if (string.IsNullOrEmpty(body))
        {
            logError("get remote config error");
            yield break;
        }
        if (cached is not null && string.Equals(cached, body, StringComparison.Ordinal))
        {
            logInfo("get remote config same with local");
            yield break;
        }
        if (ParseObject(body) is null)
            yield break;
        logInfo("get remote config " + POMIUtil.documentForLog(body));
        readGbConfig(body);
        ConfigDocuments.Record(ConfigDocumentKind.Global, ConfigDocumentSource.Server);
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_GBCONFIG, body);
        bridge.CallStatic("setGBConfig", null, body);
    }

    private static void logError(string message) => POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, message);
}
