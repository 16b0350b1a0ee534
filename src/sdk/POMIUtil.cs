using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Throng.Platform;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The services every SDK class leans on: the log line, preferences with the SDK's defaults,
/// shipped text, the run count, the device identity, the configuration server's request form and
/// the download routine. It keeps nothing in memory; what it remembers lives in the preference store.
/// </summary>
public static class POMIUtil
{
    public const string TAG = "POMIUtil";

    public const int LOG_TYPE_DEBUG = 1;
    public const int LOG_TYPE_WARNING = 2;
    public const int LOG_TYPE_ERROR = 3;
    public const int LOG_TYPE_INFO = 5;

    public const string PREFERENCE_TAG_ADCONFIG = "adconfig";
    public const string PREFERENCE_TAG_GBCONFIG = "gbconfig";
    public const string PREFERENCE_TAG_LASTSHOWINDEX = "last_show_index_";
    public const string PREFERENCE_TAG_APPRUNCOUNT = "appruncount";
    /// <summary>The player's answer to the consent prompt: "granted" or "denied"; absent while unanswered.</summary>
    public const string PREFERENCE_TAG_CONSENT = "consent";

    /// <summary>Every read of an integer preference that is not there yields this.</summary>
    public const int PREFERENCE_INT_DEFAULT = -1;

    /// <summary>The configuration server serves Android builds only, so every form says so.</summary>
    public const string REQUEST_OS = "Android";

    public static void POMILog(int type, string? tag, string? msg) =>
        Platform.Log.Write(SeverityOf(type), "POMIMSG " + tag + " " + msg);

    /// <summary>
    /// The line of <c>POMILog(type, tag, string.Concat(parts))</c>, built in one piece: a caller whose
    /// message has several parts pays for one string per line instead of one per join.
    /// </summary>
    internal static void POMILogJoined(int type, string? tag, params ReadOnlySpan<string?> parts) =>
        POMILogLine(type, POMILine(tag, parts));

    /// <summary>The text <c>POMILog(type, tag, string.Concat(parts))</c> writes, for a caller that writes the same line often and keeps it.</summary>
    internal static string POMILine(string? tag, params ReadOnlySpan<string?> parts)
    {
        var line = new DefaultInterpolatedStringHandler(0, 0, null, stackalloc char[256]);
        line.AppendLiteral("POMIMSG ");
        line.AppendFormatted(tag);
        line.AppendLiteral(" ");
        foreach (var part in parts)
            line.AppendFormatted(part);
        return line.ToStringAndClear();
    }

    /// <summary>Writes a line made by <see cref="POMILine"/>.</summary>
    internal static void POMILogLine(int type, string line) => Platform.Log.Write(SeverityOf(type), line);

    /// <summary>The most of a document a log line carries.</summary>
    internal const int LOG_DOCUMENT_CHARS = 4096;

    /// <summary>
    /// A document as a log line carries it: up to <see cref="LOG_DOCUMENT_CHARS"/> characters, and past
    /// that its beginning and its full length, so one large answer cannot flood the log.
    /// </summary>
    internal static string? documentForLog(string? document) =>
        document is null || document.Length <= LOG_DOCUMENT_CHARS
            ? document
            : document[..LOG_DOCUMENT_CHARS] + $"... ({document.Length} characters in all)";

    private static Severity SeverityOf(int type) => type switch
    {
        LOG_TYPE_ERROR => Severity.Error,
        LOG_TYPE_WARNING => Severity.Warning,
        _ => Severity.Info,
    };

    public static bool isNullorEmptyString(string? text) => string.IsNullOrEmpty(text);

    public static string? getPreferenceString(string tag) => Platform.Preferences.GetString(tag);

    public static void setPreferenceString(string tag, string value) => Platform.Preferences.SetString(tag, value);

    public static int getPreferenceInt(string tag) => Platform.Preferences.GetInt(tag, PREFERENCE_INT_DEFAULT);

    public static void setPreferenceInt(string tag, int value) => Platform.Preferences.SetInt(tag, value);

    public static void delPreference(string tag) => Platform.Preferences.Delete(tag);

    /// <summary>The number of application runs; a missing or negative stored count reads as 0.</summary>
    public static int AppRunCount
    {
        get => Math.Max(0, getPreferenceInt(PREFERENCE_TAG_APPRUNCOUNT));
        set => setPreferenceInt(PREFERENCE_TAG_APPRUNCOUNT, value);
    }

    public static string DeviceID => Platform.Device.DeviceId;

    /// <summary>The built-in text resource <paramref name="filename"/>, or null when it is missing or empty.</summary>
    public static string? getStringFromAssets(string filename)
    {
        var text = Platform.Text.LoadResource(filename);
        if (string.IsNullOrEmpty(text))
        {
            POMILog(LOG_TYPE_ERROR, TAG, "Read Local Config file failed, confirm Resources/" + filename + ".* is exist.");
            return null;
        }
        return text;
    }

    /// <summary>
    /// The file <paramref name="filename"/> of the streaming-assets folder. On Android the folder lies
    /// inside the package, so the file comes through the web facility; this blocks until it answers
    /// and is meant for start-up only.
    /// </summary>
    public static string? getStringFromStreamingAssets(string filename)
    {
        var path = Platform.Text.StreamingAssetsPath + "/" + filename;
        return Platform.Device.Platform == RuntimePlatform.Android
            ? FetchPackagedFile(path)
            : ReadFile(path);
    }

    /// <summary>The web facility's own timeout bounds the wait.</summary>
    private static string FetchPackagedFile(string path)
    {
        var request = Platform.Web.Get(path);
        request.Wait(Timeout.InfiniteTimeSpan);
        return request.Text;
    }

    private static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The form that identifies this device and application to the configuration server.</summary>
    public static List<KeyValuePair<string, string>> getWebRequestParam(string? channel)
    {
        var deviceId = DeviceID;
        var packageName = POMIManager.getGBConfigString("base_application_id") ?? Platform.Device.PackageIdentifier;
        var form = new List<KeyValuePair<string, string>>
        {
            new("did", deviceId),
            new("package_name", packageName),
            new("channel", channel ?? ""),
            new("os", REQUEST_OS),
        };
        POMILog(LOG_TYPE_DEBUG, TAG, "getWebRequestParam did " + deviceId + " package_name " + packageName + " channel " + channel);
        return form;
    }

    /// <summary>
    /// A routine that downloads <paramref name="url"/> into the file <paramref name="filename"/>.
    /// A failed download leaves an existing file as it was.
    /// </summary>
    public static IEnumerator netRequest(string url, string filename)
    {
        POMILog(LOG_TYPE_DEBUG, TAG, "Download url " + url);
        var request = Platform.Web.Get(url);
        yield return request;
        POMILog(LOG_TYPE_DEBUG, TAG, "Download url " + url + " return ");
        if (request.IsNetworkError || request.IsHttpError)
            POMILog(LOG_TYPE_ERROR, TAG, "NembraNetLoader netRequest error " + request.Error);
        else if (SaveFile(filename, request.Bytes))
            POMILog(LOG_TYPE_DEBUG, TAG, "Download file save file " + filename);
        POMILog(LOG_TYPE_DEBUG, TAG, "Download file return call");
    }

    /// <summary>
    /// Writes beside the target and then moves over it, so that a write that fails half way never
    /// leaves a truncated file where a good one was.
    /// </summary>
    private static bool SaveFile(string filename, byte[] body)
    {
        var partial = filename + ".part";
        try
        {
            File.WriteAllBytes(partial, body);
            File.Move(partial, filename, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            POMILog(LOG_TYPE_ERROR, TAG, "Download file save failed " + filename + " " + e.Message);
            TryDelete(partial);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            POMILog(LOG_TYPE_WARNING, TAG, "Download file could not remove " + path + " " + e.Message);
        }
    }

    /// <summary>Sets every label to the localized text of its string id.</summary>
    public static void setString(IDictionary<Text, string>? labels)
    {
        if (labels is null)
            return;
        foreach (var (label, id) in labels)
            label.text = POMILocalization.getString(id);
    }

    internal static string DecimalText(int value) => value.ToString(CultureInfo.InvariantCulture);
}
