using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>The vendor registry and the initialization of each network of <see cref="AdNetworkFamily.All"/>.</summary>
public partial class AdvertManager
{
    /// <summary>Records a vendor's application id and, unless told not to, initializes its network.</summary>
    public void initVendorByAppID(string? source, string? appId, bool notinit)
    {
        logInfo("initVendor source " + source + " appId " + maskAppKey(appId) + " notinit " + (notinit ? "True" : "False"));
        if (string.IsNullOrEmpty(source))
        {
            logError("initVendor error source");
            return;
        }
        if (!notinit) initNetwork(source, appId);
        m_vendorList[source] = appId;
    }

    /// <summary>Registers a vendor from a parameter map, without initializing its network.</summary>
    public void initVendor(string? source, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? parameters)
    {
        if (string.IsNullOrEmpty(source))
        {
            logError("initVendor error source " + source);
            return;
        }
        if (parameters is not null && parameters.TryGetValue(source, out var vendor) && vendor.TryGetValue(ADAPPID, out var appId))
            initVendorByAppID(source, appId, true);
        else
            logError("initVendor param error source " + source);
    }

    private void initNetwork(string source, string? appId)
    {
        if (AdNetworkFamily.Of(source) is { } family) family.Initialize(this, appId);
        else logError("initVendor unknow adname " + source);
    }

    internal void initTopOn(string? appId)
    {
        var parts = topOnAppIdParts(appId);
        var channel = POMIManager.channel ?? "";
        AdNetworks.TopOn.SetChannel(channel);
        AdNetworks.TopOn.SetLogDebug(m_ifDebug);
        AdNetworks.TopOn.Initialize(parts[0], parts[1]);
        logInfo("initVendor init TopOn channel " + channel + " appid " + parts[0] + " appkey " + maskSecret(parts[1])
            + " ifdebug " + (m_ifDebug ? "True" : "False"));
    }

    internal void initUnityAds(string? appId)
    {
        AdRequestPrivacy.applyToUnity(always: false);
        AdNetworks.UnityAds.Initialize(appId ?? "", m_ifDebug);
    }

    internal void initAdMob() => AdNetworks.AdMob.Initialize(status => logInfo("initVendor init admob status " + status));

    /// <summary>The application id and key of a TopOn "appid"; a configuration error without both.</summary>
    internal static string[] topOnAppIdParts(string? appId)
    {
        var parts = (appId ?? throw new AdvertConfigException("the \"TopOn\" vendor has no \"appid\"")).Split('|');
        if (parts.Length < 2)
            throw new AdvertConfigException("the \"appid\" of \"TopOn\" must hold the application id and key joined by \"|\"");
        return parts;
    }

    // The application key after the "|" of an "appid" is a credential: logs show only its last four characters.
    private const string HiddenValue = "****";

    private static readonly JsonSerializerOptions LogJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal static string maskSecret(string secret) =>
        secret.Length <= 4 ? new string('*', secret.Length) : new string('*', secret.Length - 4) + secret[^4..];

    internal static string? maskAppKey(string? appId)
    {
        if (appId is null) return null;
        var bar = appId.IndexOf('|');
        return bar < 0 ? appId : appId[..(bar + 1)] + maskSecret(appId[(bar + 1)..]);
    }

    /// <summary>
    /// A document as a log line shows it: written again from its parsed value with every "appid"
    /// masked, so no spelling of the key name, the separator or the value in the text can carry the
    /// key through. A text that does not parse is shown by its length only.
    /// </summary>
    internal static string maskAppKeysInDocument(string document)
    {
        JsonNode? parsed;
        try
        {
            parsed = StrictJson.ParseNode(document);
        }
        catch (StrictJsonException)
        {
            return $"(not a readable document, {document.Length} characters)";
        }
        return maskedJson(parsed, null);
    }

    /// <summary>The JSON text of <paramref name="node"/>, the value of the member <paramref name="name"/>, with every "appid" masked.</summary>
    internal static string maskedJson(JsonNode? node, string? name) => masked(node, name)?.ToJsonString(LogJson) ?? "null";

    /// <summary>A copy with every "appid" masked; an "appid" that is not text is hidden whole.</summary>
    private static JsonNode? masked(JsonNode? node, string? name)
    {
        if (name == ADAPPID && node is not null)
            return JsonValue.Create(node.GetValueKind() == JsonValueKind.String ? maskAppKey(node.GetValue<string>()) : HiddenValue);
        return node switch
        {
            JsonObject obj => new JsonObject(obj.Select(member => KeyValuePair.Create(member.Key, masked(member.Value, member.Key)))),
            JsonArray array => new JsonArray(array.Select(item => masked(item, null)).ToArray()),
            _ => node?.DeepClone(),
        };
    }
}
