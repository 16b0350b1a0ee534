using System.Globalization;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The ad and level surface of the facade: placements addressed by name, the advert parameters of
/// the global configuration, the cooling time of each placement, the level-end decision and the
/// level hooks the game calls.
/// </summary>
public static partial class POMIManager
{
    public const string AD_LEVELEND_INTERTISITIAL = "levelend_it";
    public const string ADVERTPARAM_PREFIX = "advertparam";
    public const string ADVERTPARAM_LL_SUFFIX = "lowerlevel";
    public const string ADVERTPARAM_LI_SUFFIX = "levelinterval";
    public const string ADVERTPARAM_LCT_SUFFIX = "levelcoolingtime";

    private const string LEVEL_SUCCESS_LOG = "levelsuccess level ";
    private const string LEVEL_FAILURE_LOG = "levelfailure level ";
    private const string EVENT_INER_ARRIVE = "iner_arrive";
    private const string EVENT_INER_TRIGGER = "iner_trigger";

    internal static Dictionary<string, string?>? m_advertParam
    {
        get => SdkState.Current.AdvertParam;
        set => SdkState.Current.AdvertParam = value;
    }

    internal static Dictionary<string, long>? m_advertCoolingTimeTable
    {
        get => SdkState.Current.AdvertCoolingTimeTable;
        set => SdkState.Current.AdvertCoolingTimeTable = value;
    }

    internal static Dictionary<string, long>? m_levelTimeDic
    {
        get => SdkState.Current.LevelTimeDic;
        set => SdkState.Current.LevelTimeDic = value;
    }

    internal static int m_levelNum
    {
        get => SdkState.Current.LevelNum;
        set => SdkState.Current.LevelNum = value;
    }

    /// <summary>The latest level-end decision of each placement, for an inspector.</summary>
    private static Dictionary<string, PacingDecision>? s_lastDecisions
    {
        get => SdkState.Current.LastPacingDecisions;
        set => SdkState.Current.LastPacingDecisions = value;
    }

    public static bool isLoadAdvertment(string? name)
    {
        var placement = placementOf(name, nameof(isLoadAdvertment));
        if (placement is null)
            return false;
        var loaded = placement.isLoaded;
        logInfo("isLoadAdvertment placement " + name + " return " + BoolText(loaded));
        return loaded;
    }

    public static bool loadAdvertment(string? name, object? hostObject, AdvertListener? listener)
    {
        var placement = placementOf(name, nameof(loadAdvertment));
        return placement is not null && placement.internalLoad(hostObject, listener ?? listenerOf(hostObject), false);
    }

    public static bool showAdvertment(string? name, object? hostObject, AdvertListener? listener)
    {
        var placement = placementOf(name, nameof(showAdvertment));
        return placement is not null && placement.show(hostObject, listener ?? listenerOf(hostObject));
    }

    public static bool closeAdvertment(string? name)
    {
        var placement = placementOf(name, nameof(closeAdvertment));
        return placement is not null && placement.close();
    }

    /// <summary>Shows the placement when it is loaded; otherwise starts a load. True when a show was made and succeeded.</summary>
    public static bool showOrLoadAdvertment(string? name, object? hostObject, AdvertListener? listener) =>
        showOrLoad(name, hostObject, listener) == PacingReason.Shown;

    /// <summary>True when the placement is already loaded; otherwise starts a load and answers false.</summary>
    public static bool loadAdvertmentIfNot(string? name, object? hostObject, AdvertListener? listener)
    {
        if (isLoadAdvertment(name))
            return true;
        loadAdvertment(name, hostObject, listener);
        return false;
    }

    /// <summary>
    /// The level-end decision: at or above the lowest level, once the interval countdown has run out
    /// and the cooling time has passed, the placement is shown (or loaded for the next level end).
    /// </summary>
    public static bool showOrLoadAdvertmentByParam(string? name, object? hostObject, int level)
    {
        var low = getAdvertParamLowestLevel(name);
        var interval = getAdvertParamLevelInterval(name);
        if (level < 0)
            level = m_levelNum;
        logInfo("showOrLoadAdvertmentByParam advert param lowerlevel " + DecimalText(low) + " levelinterval " + DecimalText(interval)
            + " level " + DecimalText(level) + " placement " + name);
        if (level < low)
            return decided(name, level, PacingReason.BelowLowestLevel, null);
        var countdownKey = AdvertParamKey(name, ADVERTPARAM_LI_SUFFIX);
        var remaining = POMIUtil.getPreferenceInt(countdownKey) - 1;
        logInfo("showOrLoadAdvertmentByParam interval is " + DecimalText(remaining));
        if (remaining > 0)
        {
            POMIUtil.setPreferenceInt(countdownKey, remaining);
            return decided(name, level, PacingReason.CountdownRunning, remaining);
        }
        if (!ifAdvertShowCooled(name))
        {
            POMIUtil.setPreferenceInt(countdownKey, 1);
            return decided(name, level, PacingReason.Cooling, 1);
        }
        var outcome = showOrLoad(name, hostObject, null);
        if (outcome == PacingReason.Shown)
        {
            setAdvertShowCoolingTime(name);
            POMIUtil.setPreferenceInt(countdownKey, interval);
            return decided(name, level, outcome, interval);
        }
        POMIUtil.setPreferenceInt(countdownKey, remaining);
        return decided(name, level, outcome, remaining);
    }

    /// <summary>Shows the placement when it is loaded, otherwise starts a load; says which of the three outcomes it was.</summary>
    private static PacingReason showOrLoad(string? name, object? hostObject, AdvertListener? listener)
    {
        if (isLoadAdvertment(name))
        {
            POMIReport.reportEvent("ADSHOW_" + name + "_show", null);
            return showAdvertment(name, hostObject, listener) ? PacingReason.Shown : PacingReason.ShowRefused;
        }
        POMIReport.reportEvent("ADSHOW_" + name + "_load", null);
        loadAdvertment(name, hostObject, listener);
        return PacingReason.NothingLoaded;
    }

    /// <summary>Keeps the decision for an inspector to read; true only for a show.</summary>
    private static bool decided(string? name, int level, PacingReason reason, int? storedCountdown)
    {
        s_lastDecisions ??= new Dictionary<string, PacingDecision>(StringComparer.Ordinal);
        s_lastDecisions[name ?? ""] = new PacingDecision(new DateTime(Platform.Clock.NowTicks), level, reason, storedCountdown);
        return reason == PacingReason.Shown;
    }

    /// <summary>
    /// Collects the advert parameters once per process from the document applied by then; a
    /// document applied later leaves them as they are.
    /// </summary>
    public static void readAdvertParam()
    {
        if (m_advertParam is not null)
            return;
        m_advertParam = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (m_gbcfgJson is null)
            return;
        foreach (var (key, value) in m_gbcfgJson)
        {
            if (key.StartsWith(ADVERTPARAM_PREFIX, StringComparison.Ordinal))
                m_advertParam[key] = TextOf(value);
        }
    }

    /// <summary>The parameter as a decimal integer; 0 when it is absent or not an integer (logged).</summary>
    public static int getAdvertIntParam(string key)
    {
        readAdvertParam();
        if (!m_advertParam!.TryGetValue(key, out var text))
            return 0;
        if (parseAdvertInt(text, out var value))
            return value;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_WARNING, TAG, "getAdvertIntParam " + key + " is not an integer, using 0: " + text);
        return 0;
    }

    private static bool parseAdvertInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    public static int getAdvertParamLowestLevel(string? name) => getAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LL_SUFFIX));

    public static int getAdvertParamLevelInterval(string? name) => getAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LI_SUFFIX));

    public static int getAdvertParamLevelCoolingTime(string? name) => getAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LCT_SUFFIX));

    /// <summary>True when more whole seconds than the cooling time have passed since the placement's last show.</summary>
    public static bool ifAdvertShowCooled(string? name)
    {
        var coolingTime = getAdvertParamLevelCoolingTime(name);
        if (coolingTime <= 0)
        {
            logInfo("ifAdvertShowCooled not set return true " + name);
            return true;
        }
        m_advertCoolingTimeTable ??= new Dictionary<string, long>(StringComparer.Ordinal);
        var key = name ?? "";
        if (!m_advertCoolingTimeTable.TryGetValue(key, out var lastShow))
        {
            logInfo("ifAdvertShowCooled first check return true " + name);
            m_advertCoolingTimeTable[key] = 0;
            return true;
        }
        var elapsed = (Platform.Clock.NowTicks - lastShow) / TimeSpan.TicksPerSecond;
        logInfo("ifAdvertShowCooled elapse " + DecimalText(elapsed) + " seconds coolingtime " + DecimalText(coolingTime));
        return elapsed > coolingTime;
    }

    /// <summary>Starts the placement's cooling; only a placement that went through a cooling test has one.</summary>
    public static void setAdvertShowCoolingTime(string? name)
    {
        var key = name ?? "";
        if (m_advertCoolingTimeTable is null || !m_advertCoolingTimeTable.ContainsKey(key))
            return;
        var now = Platform.Clock.NowTicks;
        logInfo("setAdvertShowCoolingTime " + DecimalText(now) + " placement " + name);
        m_advertCoolingTimeTable[key] = now;
    }

    /// <summary>Whole milliseconds since the level's latest start, as decimal text; "0" for a level never started.</summary>
    public static string getLevelDuration(string? level)
    {
        if (m_levelTimeDic is null || !m_levelTimeDic.TryGetValue(level ?? "", out var start))
            return "0";
        return DecimalText((Platform.Clock.NowTicks - start) / TimeSpan.TicksPerMillisecond);
    }

    public static void levelStart(object? hostObject, string? level, int levelNum, string? user_level)
    {
        logInfo("levelstart level " + level);
        m_levelTimeDic ??= new Dictionary<string, long>(StringComparer.Ordinal);
        m_levelTimeDic[level ?? ""] = Platform.Clock.NowTicks;
        m_levelNum = levelNum;
        if (!isLoadAdvertment(AD_LEVELEND_INTERTISITIAL))
            loadAdvertment(AD_LEVELEND_INTERTISITIAL, hostObject, null);
        POMIReport.reportLevel(level, POMIReport.LEVEL_STATUS_ENTER, "0", user_level);
        POMIReport.reportEvent("level" + level + "_enter", null);
    }

    public static void levelSuccess(object? hostObject, string? level, int levelNum, string? duration, string? user_level, bool ifShowAd) =>
        levelEnd(hostObject, level, levelNum, duration, user_level, ifShowAd, LEVEL_SUCCESS_LOG, POMIReport.LEVEL_STATUS_WIN, "_success");

    public static void levelFailure(object? hostObject, string? level, int levelNum, string? duration, string? user_level, bool ifShowAd) =>
        levelEnd(hostObject, level, levelNum, duration, user_level, ifShowAd, LEVEL_FAILURE_LOG, POMIReport.LEVEL_STATUS_LOST, "_fail");

    /// <summary>The placement name of a callback parameter "placement|value": the part before the first bar.</summary>
    public static string? getPlacementByCallbackParam(string? param)
    {
        if (param is null)
            return null;
        var bar = param.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? param : param[..bar];
    }

    /// <summary>Splits "placement|value": the placement name comes out, the value is returned (0 when it is missing or not an integer).</summary>
    public static int parseAdvertParam(string? param, out string? placementName)
    {
        placementName = getPlacementByCallbackParam(param);
        var parts = param?.Split('|');
        if (parts is { Length: > 1 } && parseAdvertInt(parts[1], out var value))
            return value;
        POMIUtil.POMILog(POMIUtil.LOG_TYPE_WARNING, TAG, "parseAdvertParam no integer value in " + param);
        return 0;
    }

    public static void setAppRunCount(int count) => bridge.CallStatic("setAppRunCount", count);

    private static void levelEnd(object? hostObject, string? level, int levelNum, string? duration, string? userLevel, bool ifShowAd,
        string logPrefix, string status, string eventSuffix)
    {
        if (level is null || levelNum < 0)
        {
            levelNum = m_levelNum;
            level = DecimalText(levelNum);
        }
        duration ??= getLevelDuration(level);
        logInfo(logPrefix + level + " duration " + duration + " ifShowAd " + BoolText(ifShowAd));
        POMIReport.reportLevel(level, status, duration, userLevel);
        POMIReport.reportEvent("level" + level + eventSuffix, null);
        if (!ifShowAd)
            return;
        POMIReport.reportEvent(EVENT_INER_ARRIVE, null);
        if (showOrLoadAdvertmentByParam(AD_LEVELEND_INTERTISITIAL, hostObject, levelNum))
            POMIReport.reportEvent(EVENT_INER_TRIGGER, null);
    }

    /// <summary>
    /// The placement of that name, or null with a log line: an error before start-up has created
    /// the ad manager (the caller is a step ahead of the boot component), the usual information
    /// line when the manager has no such placement.
    /// </summary>
    private static AdvertPlacement? placementOf(string? name, string operation)
    {
        if (m_adManager is null)
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, operation + " before init, placement " + name);
            return null;
        }
        var placement = m_adManager.getPlacement(name);
        if (placement is null)
            logInfo("can not find placement name " + name);
        return placement;
    }

    private static AdvertListener? listenerOf(object? hostObject) => (hostObject as GameObject)?.GetComponent<AdvertListener>();

    private static string AdvertParamKey(string? placement, string suffix) => ADVERTPARAM_PREFIX + "_" + placement + "_" + suffix;

    private static void logInfo(string message) => POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, message);

    private static string BoolText(bool value) => value ? "True" : "False";

    private static string DecimalText(long value) => value.ToString(CultureInfo.InvariantCulture);
}
