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
        if (level < 0)
            level = m_levelNum;
        var state = new LivePacing(name, hostObject);
        var reason = paceLevelEnd(state, name, level, getAdvertParamLowestLevel(name), getAdvertParamLevelInterval(name));
        return decided(name, level, reason, state.stored);
    }

    /// <summary>
    /// The rule of a level end, over the state it reads and changes: the facade's own at a real level
    /// end, a copy when the forecast plays level ends forward.
    /// </summary>
    internal static PacingReason paceLevelEnd(IPacingState state, string? name, int level, int low, int interval)
    {
        state.log("showOrLoadAdvertmentByParam advert param lowerlevel " + DecimalText(low) + " levelinterval " + DecimalText(interval)
            + " level " + DecimalText(level) + " placement " + name);
        if (level < low)
            return PacingReason.BelowLowestLevel;
        var remaining = state.countdown - 1;
        state.log("showOrLoadAdvertmentByParam interval is " + DecimalText(remaining));
        if (remaining > 0)
        {
            state.countdown = remaining;
            return PacingReason.CountdownRunning;
        }
        if (!state.cooled())
        {
            state.countdown = 1;
            return PacingReason.Cooling;
        }
        var outcome = state.showOrLoad();
        if (outcome == PacingReason.Shown)
        {
            state.startCooling();
            state.countdown = interval;
        }
        else
        {
            state.countdown = remaining;
        }
        return outcome;
    }

    /// <summary>What the level-end rule reads and changes for one placement.</summary>
    internal interface IPacingState
    {
        /// <summary>The stored countdown, -1 when absent; setting it stores it.</summary>
        int countdown { get; set; }

        bool cooled();

        PacingReason showOrLoad();

        void startCooling();

        void log(string message);
    }

    /// <summary>The facade's own state: the countdown in the preference store, the cooling table, the placement itself and the log.</summary>
    private sealed class LivePacing(string? name, object? hostObject) : IPacingState
    {
        private readonly string _countdownKey = AdvertParamKey(name, ADVERTPARAM_LI_SUFFIX);

        /// <summary>The countdown this decision stored, none when it stored nothing.</summary>
        public int? stored { get; private set; }

        public int countdown
        {
            get => POMIUtil.getPreferenceInt(_countdownKey);
            set
            {
                POMIUtil.setPreferenceInt(_countdownKey, value);
                stored = value;
            }
        }

        public bool cooled() => ifAdvertShowCooled(name);

        public PacingReason showOrLoad() => POMIManager.showOrLoad(name, hostObject, null);

        public void startCooling() => setAdvertShowCoolingTime(name);

        public void log(string message) => logInfo(message);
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
        var table = m_advertCoolingTimeTable;
        var cooled = coolingPassed(ref table, name, getAdvertParamLevelCoolingTime(name), Platform.Clock.NowTicks, logInfo);
        m_advertCoolingTimeTable = table;
        return cooled;
    }

    /// <summary>Starts the placement's cooling; only a placement that went through a cooling test has one.</summary>
    public static void setAdvertShowCoolingTime(string? name) =>
        startCooling(m_advertCoolingTimeTable, name, Platform.Clock.NowTicks, logInfo);

    /// <summary>The cooling test at <paramref name="now"/> over a cooling table, created on its first use by a placement with a cooling time.</summary>
    internal static bool coolingPassed(ref Dictionary<string, long>? table, string? name, int coolingTime, long now, Action<string> log)
    {
        if (coolingTime <= 0)
        {
            log("ifAdvertShowCooled not set return true " + name);
            return true;
        }
        table ??= new Dictionary<string, long>(StringComparer.Ordinal);
        var key = name ?? "";
        if (!table.TryGetValue(key, out var lastShow))
        {
            log("ifAdvertShowCooled first check return true " + name);
            table[key] = 0;
            return true;
        }
        var elapsed = (now - lastShow) / TimeSpan.TicksPerSecond;
        log("ifAdvertShowCooled elapse " + DecimalText(elapsed) + " seconds coolingtime " + DecimalText(coolingTime));
        return elapsed > coolingTime;
    }

    internal static void startCooling(Dictionary<string, long>? table, string? name, long now, Action<string> log)
    {
        var key = name ?? "";
        if (table is null || !table.ContainsKey(key))
            return;
        log("setAdvertShowCoolingTime " + DecimalText(now) + " placement " + name);
        table[key] = now;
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
    /// the ad manager (the caller is a step ahead of the boot component), an information line
    /// while the ad layer waits for the player's consent, the usual information line when the
    /// manager has no such placement.
    /// </summary>
    private static AdvertPlacement? placementOf(string? name, string operation)
    {
        if (m_adManager is null)
        {
            if (m_ifInit && POMIConsent.state == ConsentState.Unknown)
                logInfo(operation + " waits for consent, placement " + name);
            else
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
