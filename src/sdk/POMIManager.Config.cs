using System.Text.Json;
using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The SDK's static facade. This part applies the global configuration document and answers
/// questions about it.
/// </summary>
public static partial class POMIManager
{
    public const string TAG = "POMIManager adver";

    internal static string? m_appname
    {
        get => SdkState.Current.AppName;
        set => SdkState.Current.AppName = value;
    }

    internal static string? m_appdesc
    {
        get => SdkState.Current.AppDesc;
        set => SdkState.Current.AppDesc = value;
    }

    internal static string? m_channel
    {
        get => SdkState.Current.Channel;
        set => SdkState.Current.Channel = value;
    }

    internal static bool m_ifDebug
    {
        get => SdkState.Current.IfDebug;
        set => SdkState.Current.IfDebug = value;
    }

    internal static bool m_ifLocal
    {
        get => SdkState.Current.IfLocal;
        set => SdkState.Current.IfLocal = value;
    }

    internal static JsonObject? m_gbcfgJson
    {
        get => SdkState.Current.GlobalConfig;
        set => SdkState.Current.GlobalConfig = value;
    }

    public static bool ifDebug => m_ifDebug;

    public static bool ifLocal => m_ifLocal;

    public static string? channel => m_channel;

    /// <summary>
    /// Applies a global configuration document. A text that is not a JSON object is logged and
    /// changes nothing, so a broken download never stops start-up or wipes a good document.
    /// </summary>
    public static void readGbConfig(string? text)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "read gbcfg " + POMIUtil.documentForLog(text));
        if (string.IsNullOrEmpty(text))
            return;
        var document = ParseObject(text);
        if (document is null)
            return;
        m_gbcfgJson = document;
        m_appname = TextOf(document["appname"]);
        m_appdesc = TextOf(document["appdesc"]);
        m_channel = TextOf(document["channel"]);
        ApplyFlag(document, "debug", ref SdkState.Current.IfDebug);
        ApplyFlag(document, "uselocal", ref SdkState.Current.IfLocal);
    }

    /// <summary>The value of <paramref name="key"/> in the applied document as text; null when there is none.</summary>
    public static string? getGBConfigString(string key) => TextOf(m_gbcfgJson?[key]);

    private static JsonObject? ParseObject(string text)
    {
        var document = TryParseObject(text, out var problem);
        if (document is null)
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, "read gbcfg ignored: " + problem);
        return document;
    }

    /// <summary>The document, or null with what the reader refused in it.</summary>
    private static JsonObject? TryParseObject(string text, out string problem)
    {
        problem = "";
        try
        {
            return StrictJson.ParseObject(text);
        }
        catch (StrictJsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Only a JSON boolean sets a flag: a misread value would switch test ads on or off in a
    /// release, so anything else keeps the flag as it was.
    /// </summary>
    private static void ApplyFlag(JsonObject document, string key, ref bool flag)
    {
        if (!document.TryGetPropertyValue(key, out var value))
            return;
        if (value?.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            flag = value.GetValue<bool>();
        else
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_WARNING, TAG, "read gbcfg ignored " + key + ": not a boolean " + (value?.ToJsonString() ?? "null"));
    }

    private static string? TextOf(JsonNode? value) => value switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => value.ToJsonString(),
    };
}
