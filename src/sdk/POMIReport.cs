using System.Runtime.CompilerServices;
using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// Analytics events: a name and an ordered map of text parameters, flattened into one parameter
/// text and handed to the native bridge at once. Nothing is queued or retried.
/// </summary>
public static class POMIReport
{
    public const string TAG = "POMIUnityReport";
    public const string VD_UMENG = "umeng";

    public const string EVENTNAME_STARTBUTTONDOWN = "StartButtonDown";
    public const string EVENTNAME_LEVELBUTTONDOWN = "LevelButtonDown";
    public const string EVENTNAME_ADEVENT = "ADEVENT";
    public const string EVENTNAME_ADSHOW = "ADSHOW";

    public const string LEVEL_STATUS_ENTER = "0";
    public const string LEVEL_STATUS_WIN = "1";
    public const string LEVEL_STATUS_LOST = "-1";

    public const int VIRCOIN_CHANNEL_REWARDVIDEO = 2;

    public const string PARAM_PREFIX = "reporter,unity";
    public const string PARAM_RUNCOUNT = "RunCount";

    private static JavaClass? m_bridge;

    private static JavaClass bridge => m_bridge ??= new JavaClass(POMIManager.BRIDGE_CLASS_NAME);

    /// <summary>
    /// Reports an event; the parameters are written in the map's enumeration order: insertion order
    /// for an <see cref="OrderedDictionary{TKey, TValue}"/>, and for a Dictionary only while nothing
    /// was removed from it.
    /// </summary>
    public static void reportEvent(string? eventName, IDictionary<string, string?>? param)
    {
        if (param is null || param.Count == 0)
        {
            send(eventName, PARAM_PREFIX);
            return;
        }
        var text = new DefaultInterpolatedStringHandler(0, 0, null, stackalloc char[256]);
        text.AppendLiteral(PARAM_PREFIX);
        foreach (var (key, value) in param)
            AppendParam(ref text, key, value);
        send(eventName, text.ToStringAndClear());
    }

    /// <summary>The same event with its parameters in the given order, for callers that report on every ad callback and need no map.</summary>
    internal static void reportOrderedEvent(string? eventName, params ReadOnlySpan<KeyValuePair<string, string?>> param)
    {
        var text = new DefaultInterpolatedStringHandler(0, 0, null, stackalloc char[256]);
        text.AppendLiteral(PARAM_PREFIX);
        foreach (var (key, value) in param)
            AppendParam(ref text, key, value);
        send(eventName, text.ToStringAndClear());
    }

    /// <summary>
    /// Reports an event with the caller's parameters in their order and the current run count as
    /// the last one. The caller's map is left as it was, so it can be reported again. A "RunCount"
    /// the caller put there is dropped for the current count: the count this operation promises is
    /// the SDK's own.
    /// </summary>
    public static void reportEventWithRunCount(string? eventName, IDictionary<string, string?>? param)
    {
        var runCount = POMIUtil.DecimalText(POMIUtil.AppRunCount);
        var text = new DefaultInterpolatedStringHandler(0, 0, null, stackalloc char[256]);
        text.AppendLiteral(PARAM_PREFIX);
        foreach (var (key, value) in param ?? (IEnumerable<KeyValuePair<string, string?>>)[])
        {
            if (key == PARAM_RUNCOUNT)
                POMIUtil.POMILog(POMIUtil.LOG_TYPE_WARNING, TAG, "reportEventWithRunCount replaces RunCount " + value + " with " + runCount);
            else
                AppendParam(ref text, key, value);
        }
        AppendParam(ref text, PARAM_RUNCOUNT, runCount);
        send(eventName, text.ToStringAndClear());
    }

    public static void reportLevel(string? level, string? status, string? duration, string? userLevel)
    {
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, "reportLevel level " + level + " status " + status + " duration " + duration + " user_level " + userLevel);
        reportEvent("um_plus_game_level", new Dictionary<string, string?>
        {
            ["game_level"] = level,
            ["game_status"] = status,
            ["game_duration"] = duration,
            ["game_user_level"] = userLevel,
        });
    }

    public static void reportPay(int cash, int source, int coin, string? item, int amount, string? level, string? userLevel) =>
        reportEvent("um_plus_game_pay", new Dictionary<string, string?>
        {
            ["game_cash"] = POMIUtil.DecimalText(cash),
            ["game_source"] = POMIUtil.DecimalText(source),
            ["game_coin"] = POMIUtil.DecimalText(coin),
            ["game_item"] = item,
            ["game_amount"] = POMIUtil.DecimalText(amount),
            ["game_level"] = level,
            ["game_user_level"] = userLevel,
        });

    public static void reportBuy(string? item, int amount, string? coin, string? level, string? userLevel) =>
        reportEvent("um_plus_game_buy", ItemParams(item, amount, coin, level, userLevel));

    public static void reportUse(string? item, int amount, string? coin, string? level, string? userLevel) =>
        reportEvent("um_plus_game_use", ItemParams(item, amount, coin, level, userLevel));

    public static void reportBouns(int source, int coin, string? level, string? userLevel) =>
        reportEvent("um_plus_game_bonus", new Dictionary<string, string?>
        {
            ["game_bonus_source"] = POMIUtil.DecimalText(source),
            ["game_coin"] = POMIUtil.DecimalText(coin),
            ["game_level"] = level,
            ["game_user_level"] = userLevel,
        });

    private static Dictionary<string, string?> ItemParams(string? item, int amount, string? coin, string? level, string? userLevel) => new()
    {
        ["game_item"] = item,
        ["game_amount"] = POMIUtil.DecimalText(amount),
        ["game_coin"] = coin,
        ["game_level"] = level,
        ["game_user_level"] = userLevel,
    };

    private static void send(string? eventName, string paramText)
    {
        POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_DEBUG, TAG, "reportEvent name ", eventName, " param ", paramText);
        bridge.CallStatic("reportEvent", null, VD_UMENG, eventName, paramText);
    }

    /// <summary>Each entry goes after "reporter,unity" as "|key,value"; nothing is escaped, the receiving side splits as it likes.</summary>
    private static void AppendParam(ref DefaultInterpolatedStringHandler text, string key, string? value)
    {
        text.AppendLiteral("|");
        text.AppendFormatted(key);
        text.AppendLiteral(",");
        text.AppendFormatted(value);
    }
}
