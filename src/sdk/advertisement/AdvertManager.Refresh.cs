using System.Collections;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>Fetching a newer ad configuration document from the publisher's configuration server.</summary>
public partial class AdvertManager
{
    public const string ADCONFIG_SERVER_PATH = "appserver/index.php/GetADConfig";

    /// <summary>
    /// The configuration server's address ("https://config.example.com/"), set by the host. Without
    /// one the refresh does nothing.
    /// </summary>
    public static string? ConfigServerUrl
    {
        get => SdkState.Current.ConfigServerUrl;
        set => SdkState.Current.ConfigServerUrl = value;
    }

    /// <summary>
    /// A routine that asks the server for the ad configuration and applies and stores an answer that
    /// differs from the stored copy. Only a document applied in full is stored; a refused one ends
    /// the refresh with one error line and raises nothing.
    /// </summary>
    public IEnumerator updateRemoteConfig(string? channel)
    {
        if (string.IsNullOrEmpty(ConfigServerUrl))
        {
            logInfo("updateRemoteConfig no config server set, keeping the local config");
            yield break;
        }
        var form = POMIUtil.getWebRequestParam(channel);
        var url = ConfigServerAddress(ConfigServerUrl, ADCONFIG_SERVER_PATH);
        logInfo("updateRemoteConfig " + url);
        var request = Platform.Platform.Web.PostForm(url, form);
        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            logError("get remote config netRequest error " + request.Error);
            yield break;
        }
        var stored = POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG);
        var body = request.Text;
        if (string.IsNullOrEmpty(body))
        {
            logError("get remote config error");
            yield break;
        }
        if (stored is not null && stored == body)
        {
            logInfo("get remote config same with local");
            yield break;
        }
        logInfo("get remote config " + POMIUtil.documentForLog(maskAppKeysInDocument(body)));
        if (!appliesInFull(body))
            yield break;
        POMIUtil.setPreferenceString(POMIUtil.PREFERENCE_TAG_ADCONFIG, body);
        ConfigDocuments.Record(ConfigDocumentKind.Ad, ConfigDocumentSource.Server);
    }

    /// <summary>
    /// Applies a served document; a configuration error keeps what was applied before it, as a
    /// stored or shipped copy does at start-up, and is logged.
    /// </summary>
    private bool appliesInFull(string body)
    {
        try
        {
            return libInitByJConfig(AdvertConfig.Parse(body));
        }
        catch (AdvertConfigException e)
        {
            logError("get remote config refused: " + e.Message);
            return false;
        }
    }

    /// <summary>The address of <paramref name="path"/> on the configuration server, with or without a trailing slash on the server's address.</summary>
    internal static string ConfigServerAddress(string server, string path) =>
        server.EndsWith('/') ? server + path : server + "/" + path;
}
