using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// One ad unit of one network. The base keeps the unit's configuration and load state, expires stale
/// ads by age and show count, and turns network events into state changes, listener calls and
/// analytics events. Network subclasses set type, source, name and test id right after construction.
/// </summary>
public partial class AdvertBaseController
{
    public const string TAG = "AdvertBaseController";
    public const string EVENT_TAG_ADID = "ad-id";
    public const string EVENT_TAG_NAME = "event-name";
    public const string EVENT_TAG_VALUE = "event-value";
    public const string CFG_TAG_ADID = "adid";
    public const string CFG_TAG_ADLOADSECOND = "loadSecond";
    public const string CFG_TAG_ADSHOWTIMES = "showTimes";
    public const int STATE_IDLE = 0;
    public const int STATE_LOADING = 1;
    public const int STATE_LOADED = 2;
    public const int STATE_ERROR = -1;

    protected string m_controllerName = "";
    protected JsonObject m_cfgObj;
    protected object? m_hostObject;
    protected string? m_appName;
    protected string? m_appDesc;
    protected int m_type;
    protected string m_source = "";
    protected string? m_id;
    protected string? m_testid;
    protected int m_validShowTimes;
    protected int m_validLoadSeconds;
    protected bool m_ifDebug;
    protected AdvertControllerListener? m_listener;
    protected bool m_ifLoadAndShow;
    protected DateTime m_loadDate = DateTime.MinValue;
    protected int m_showTimes;
    protected int m_state = STATE_IDLE;
    private string? m_lastError;
    private string? m_eventTagName;
    private string? m_eventTagSource;
    private int m_eventTagType;
    private string? m_isLoadLine;
    private string? m_isLoadLineName;
    private string? m_isLoadLineId;
    private string? m_isLoadLineSource;

    public AdvertBaseController(JsonObject cfgObj, string? appName, string? appDesc, bool ifDebug)
    {
        m_cfgObj = cfgObj;
        m_appName = appName;
        m_appDesc = appDesc;
        (m_id, m_validLoadSeconds, m_validShowTimes) = readUnit(cfgObj);
        m_ifDebug = ifDebug;
    }

    /// <summary>The unit's id, expiry in seconds and show limit, read in that order; a configuration error when one is malformed.</summary>
    internal static (string? Id, int LoadSeconds, int ShowTimes) readUnit(JsonObject cfgObj) =>
        (AdvertConfig.ReadString(cfgObj, CFG_TAG_ADID), AdvertConfig.ReadInt(cfgObj, CFG_TAG_ADLOADSECOND), AdvertConfig.ReadInt(cfgObj, CFG_TAG_ADSHOWTIMES));

    public string Name => m_controllerName;

    internal string Source => m_source;

    /// <summary>Kept while the source and type it was built from stay the same: every ad callback reports under it.</summary>
    public string EventTagName
    {
        get
        {
            if (m_eventTagName is null || !ReferenceEquals(m_eventTagSource, m_source) || m_eventTagType != m_type)
            {
                m_eventTagName = m_source + "-" + AdvertManager.getAdTtypeString(m_type);
                m_eventTagSource = m_source;
                m_eventTagType = m_type;
            }
            return m_eventTagName;
        }
    }

    public virtual bool load(object? hostObject, AdvertControllerListener? listener)
    {
        logInfo(" load called");
        remember(hostObject, listener);
        return true;
    }

    /// <summary>The expiry rule, then whether the network holds an ad.</summary>
    public virtual bool Loaded
    {
        get
        {
            POMIUtil.POMILogLine(POMIUtil.LOG_TYPE_DEBUG, isLoadLine);
            if (!expiredByAge(now())) return networkReady;
            logError(" CacheTime touch, reload");
            load(m_hostObject, m_listener);
            return false;
        }
    }

    /// <summary>
    /// Whether the network holds an ad ready to show, asked without side effects; a network
    /// controller answers from its client or its state, the base has no network of its own.
    /// </summary>
    protected internal virtual bool networkReady => true;

    public virtual bool show(object? hostObject, AdvertControllerListener? listener)
    {
        logInfo(" show called");
        remember(hostObject, listener);
        return Loaded;
    }

    public virtual bool loadAndShow(object? hostObject, AdvertControllerListener? listener)
    {
        logInfo(" loadandshow called");
        remember(hostObject, listener);
        m_ifLoadAndShow = true;
        return Loaded ? show(hostObject, listener) : load(hostObject, listener);
    }

    public virtual bool close()
    {
        logInfo(" close called");
        m_hostObject = null;
        return true;
    }

    /// <summary>Same unit: same type, source and configured id (never the test id).</summary>
    public virtual bool Equals(AdvertBaseController? other) =>
        other is not null && m_type == other.m_type && m_source == other.m_source && m_id == other.m_id;

    public override bool Equals(object? obj) => obj is AdvertBaseController other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_type, m_source, m_id);

    public virtual string? ID => m_ifDebug && m_testid is not null ? m_testid : m_id;

    public virtual bool ifLoadAndShow() => m_ifLoadAndShow;

    public virtual void baseOnRequest()
    {
        logInfo(" baseOnRequest");
        report("request", null);
    }

    public virtual void baseOnLoaded()
    {
        logInfo(" baseOnLoaded ");
        m_loadDate = now();
        m_showTimes = 0;
        m_state = STATE_LOADED;
        m_listener?.onAdLoaded(this);
        report("onAdReady", null);
        if (m_ifLoadAndShow) show(m_hostObject, m_listener);
    }

    public virtual void baseOnShowed()
    {
        logInfo(" baseOnShowed ");
        m_ifLoadAndShow = false;
        m_showTimes++;
        m_listener?.onAdShowed(this);
        report("onAdShow", null);
        if (expiresByShows() && m_showTimes >= m_validShowTimes)
        {
            logInfo(" showDate touch, reload");
            load(m_hostObject, m_listener);
        }
    }

    public virtual void baseOnClicked()
    {
        logInfo(" baseOnClicked ");
        m_listener?.onAdClicked(this);
        report("onAdClick", null);
    }

    public virtual void baseOnRewarded(string? message)
    {
        logInfo(" baseOnRewarded ");
        m_listener?.onAdRewarded(this, message);
        report("onAdRewarded", null);
    }

    public virtual void baseOnError(string? error)
    {
        logError(" baseOnError " + error);
        m_state = STATE_ERROR;
        m_lastError = error;
        m_listener?.onAdError(this, error);
        m_ifLoadAndShow = false;
        m_hostObject = null;
        report("onAdFailed", error);
    }

    public virtual void baseOnFinish(string? info)
    {
        logInfo(" baseOnFinish " + info);
        m_listener?.onAdFinish(this);
        m_ifLoadAndShow = false;
        m_hostObject = null;
        report("onAdClosed", info);
    }

    public virtual void baseOnDislike(string? info)
    {
        logInfo(" baseOnDislike " + info);
        if (info is not null)
        {
            m_listener?.onAdFinish(this);
            m_hostObject = null;
        }
        report("onSelected dislike", info);
    }

    /// <summary>
    /// What one impression earned, as the network reported it: handed once to a listener that takes
    /// revenue (the placement, which reports it); no state changes.
    /// </summary>
    public virtual void baseOnPaid(AdValue value)
    {
        logInfo(" baseOnPaid " + value.ValueMicros.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + value.CurrencyCode);
        (m_listener as AdvertRevenueListener)?.onAdPaid(this, value);
    }

    /// <summary>Subscribes to the paid events of an AdMob object that reports them.</summary>
    protected void listenForPaidEvents(object clientAd)
    {
        if (clientAd is IAdMobPaidEvents paid) paid.OnAdPaid += (_, args) => baseOnPaid(args.AdValue);
    }

    /// <summary>An impression callback that carries what it earned hands it on; one without it has nothing to report.</summary>
    protected void paidBy(TopOnCallbackInfo? info)
    {
        if (info?.Revenue is { } value) baseOnPaid(value);
    }

    /// <summary>Splash and banner ads never expire, nor does any ad with no positive "loadSecond".</summary>
    private bool expiredByAge(DateTime at) =>
        m_type is not (AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER) && m_validLoadSeconds > 0
        && ageSeconds(at) > m_validLoadSeconds;

    private long ageSeconds(DateTime at) => (at - m_loadDate).Ticks / TimeSpan.TicksPerSecond;

    private bool expiresByShows() =>
        m_type is not (AdvertManager.ADTYPE_SPLASH or AdvertManager.ADTYPE_BANNER) && m_validShowTimes >= 1;

    private void remember(object? hostObject, AdvertControllerListener? listener)
    {
        if (hostObject is not null) m_hostObject = hostObject;
        if (listener is not null) m_listener = listener;
    }

    private static DateTime now() => new(Platform.Platform.Clock.NowTicks);

    private void logInfo(string suffix) => log(POMIUtil.LOG_TYPE_DEBUG, suffix);

    private void logError(string suffix) => log(POMIUtil.LOG_TYPE_ERROR, suffix);

    private void log(int type, string suffix) =>
        POMIUtil.POMILogJoined(type, TAG, m_controllerName, " ID ", ID, " source ", m_source, suffix);

    /// <summary>
    /// The line of every state query, kept while the name, id and source it names stay the same
    /// objects: a placement asks each of its units at least twice per show.
    /// </summary>
    private string isLoadLine
    {
        get
        {
            var id = ID;
            if (m_isLoadLine is null || !ReferenceEquals(m_isLoadLineName, m_controllerName)
                || !ReferenceEquals(m_isLoadLineId, id) || !ReferenceEquals(m_isLoadLineSource, m_source))
            {
                m_isLoadLine = POMIUtil.POMILine(TAG, m_controllerName, " ID ", id, " source ", m_source, " isload called");
                m_isLoadLineName = m_controllerName;
                m_isLoadLineId = id;
                m_isLoadLineSource = m_source;
            }
            return m_isLoadLine;
        }
    }

    private void report(string eventName, string? eventValue)
    {
        if (eventValue is null)
            POMIReport.reportOrderedEvent(EventTagName, new(EVENT_TAG_ADID, ID), new(EVENT_TAG_NAME, eventName));
        else
            POMIReport.reportOrderedEvent(EventTagName, new(EVENT_TAG_ADID, ID), new(EVENT_TAG_NAME, eventName), new(EVENT_TAG_VALUE, eventValue));
    }
}
