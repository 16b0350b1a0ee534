/*
 * Gathers the ad units of one position and decides which to ask and which to show.
 * addAdvertController fills an ordered list, whose order is both the priority and the rotation
 * order. A load that passes the switch, the launch gate and the empty-list check goes to the whole
 * list; a show walks the list from the play model's start index to a loaded unit. Both pass this
 * object as the controllers' listener, so unit events return here and go on to m_listener.
 * m_lastIndex and a stored preference carry the rotation from show to show.
 */
using System.Text.Json.Nodes;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// One named ad position: an ad type, a play model, a launch gate, an on/off switch and the ordered
/// controllers of its ad units. It listens to its controllers and passes their events on to the
/// game-facing listener of the latest load or show.
/// </summary>
public partial class AdvertPlacement : AdvertControllerListener
{
    public const string TAG = "AdvertPlacement adver";
    public const int SHOWTYPE_PRIORITY = 0;
    public const int SHOWTYPE_ROTATE = 1;
    public const int SHOWTYPE_RANDOM = 2;

    protected int m_type;
    protected string m_position;
    protected int m_showType;
    protected int m_validLaunchTimes;
    protected bool m_ifShow;
    protected bool m_ifDebug;
    /// <summary>
    /// Replaced by an accepted load or show that brings a listener; a null argument keeps the
    /// earlier one.
    /// </summary>
    protected AdvertListener? m_listener;
    /// <summary>
    /// Index of the controller picked by the latest show in this process, -1 before the first; it
    /// takes precedence over the stored index.
    /// </summary>
    protected int m_lastIndex = -1;
    protected List<AdvertBaseController> m_controllerList = [];

    public AdvertPlacement(int type, string position, int showType, int validLaunchTimes, bool ifShow, bool ifDebug)
    {
        m_type = type;
        m_position = position;
        m_showType = showType;
        m_validLaunchTimes = validLaunchTimes;
        m_ifShow = ifShow;
        m_ifDebug = ifDebug;
    }

    public virtual int ValidLaunchTime => m_validLaunchTimes;

    internal IReadOnlyList<AdvertBaseController> Controllers => m_controllerList;

    /// <summary>
    /// The source must already have an app id in the manager, so vendors have to be registered
    /// before placements are filled. A refused unit is logged and left out, and the indexes of
    /// later units close up.
    /// </summary>
    public virtual void addAdvertController(JsonObject cfgObj, string? source)
    {
        var manager = AdvertManager.Instance;
        if (string.IsNullOrEmpty(source))
        {
            logError("addAdvertController param invalid");
            return;
        }
        if (manager?.getAppId(source) is null)
        {
            logError("addAdvertController not init");
            return;
        }
        var controller = createController(source, cfgObj, manager.AppName, manager.AppDesc);
        if (controller is not null) m_controllerList.Add(controller);
    }

    /// <summary>Whether a unit of that source gets a controller on a placement of that type; every other unit is refused with a log line.</summary>
    internal static bool buildsController(string source, int type) => AdNetworkFamily.Of(source)?.For(type) is not null;

    /// <summary>
    /// Resolves in two steps, source to network family and then this placement's type to a factory,
    /// so a known network without that ad type is refused as well.
    /// </summary>
    private AdvertBaseController? createController(string source, JsonObject cfgObj, string? appName, string? appDesc)
    {
        if (AdNetworkFamily.Of(source) is not { } family)
        {
            logError("addAdvertController unknow source " + source);
            return null;
        }
        if (family.For(m_type) is not { } make)
        {
            logError("addAdvertController " + source + " unknow type " + POMIUtil.DecimalText(m_type));
            return null;
        }
        return make(cfgObj, appName, appDesc, m_ifDebug);
    }

    /// <summary>
    /// Wraps at the end of the list: with three controllers 0 gives 1, 1 gives 2 and 2 gives 0.
    /// </summary>
    public int getNextControllerIndex(int index) => index + 1 < m_controllerList.Count ? index + 1 : 0;

    /// <summary>
    /// Reading this can write a preference or draw a random number, so inspection code uses
    /// nextShowIndexWithoutSideEffects instead. Priority and unknown show types start at 0.
    /// </summary>
    public int CurrentShowIndexByShowType
    {
        get
        {
            switch (m_showType)
            {
                case SHOWTYPE_RANDOM:
                    return Platform.Platform.Random.Range(0, m_controllerList.Count);
                case SHOWTYPE_ROTATE:
                    var stored = storedRotationIndex();
                    var last = effectiveRotationIndex(stored);
                    // The index of a show reaches the preferences here, when the next start index
                    // is computed. After a show of unit 0, the next read stores 0 and returns 1.
                    if (last != stored) POMIUtil.setPreferenceInt(rotationKey, last);
                    return rotationStart(last);
                default:
                    return 0;
            }
        }
    }

    /// <summary>
    /// True means the requests were handed out, not that an ad has arrived; that comes later
    /// through the listener. The checks run before the listener is replaced, so a refused call
    /// leaves the previous listener in place.
    /// </summary>
    public bool internalLoad(object? hostObject, AdvertListener? listener, bool ifLoadAndShow)
    {
        if (!m_ifShow)
        {
            logError("AdvertPlacement loadAndShow with ifShow false");
            return false;
        }
        if (!launchGatePasses())
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_INFO, TAG, "AdvertPlacement loadAndShow with invalid launch time, validtime "
                + POMIUtil.DecimalText(m_validLaunchTimes) + " launchtimes " + POMIUtil.DecimalText(POMIUtil.AppRunCount));
            return false;
        }
        if (m_controllerList.Count == 0)
        {
            logError("load no controller ");
            return false;
        }
        if (listener is not null) m_listener = listener;
        // Asks all units at once and ignores their return values, so a unit that declines does not
        // keep the following ones from loading.
        foreach (var controller in m_controllerList)
        {
            if (ifLoadAndShow) controller.loadAndShow(hostObject, this);
            else controller.load(hostObject, this);
        }
        return true;
    }

    public bool load(object? hostObject, AdvertListener? listener) => internalLoad(hostObject, listener, false);

    public bool loadAndShow(object? hostObject, AdvertListener? listener) => internalLoad(hostObject, listener, true);

    public virtual bool isLoaded
    {
        get
        {
            if (m_controllerList.Count == 0)
            {
                logError("isLoaded no controller ");
                return false;
            }
            var anyLoaded = false;
            // The non-short-circuiting |= reads Loaded on every controller even after one is
            // found. A switch to Any would skip the later getters, and inspection's separate
            // loadedWithoutSideEffects shows that reading them is not neutral.
            foreach (var controller in m_controllerList)
                anyLoaded |= controller.Loaded;
            return anyLoaded;
        }
    }

    /// <summary>
    /// Shows at most one ad. The result is that of the chosen controller, and if its show fails no
    /// other unit is tried.
    /// </summary>
    public virtual bool show(object? hostObject, AdvertListener? listener)
    {
        if (!m_ifShow)
        {
            logError("AdvertPlacement show with ifShow false");
            return false;
        }
        if (!launchGatePasses())
        {
            POMIUtil.POMILog(POMIUtil.LOG_TYPE_INFO, TAG, "AdvertPlacement show with invalid launch time, validtime "
                + POMIUtil.DecimalText(m_validLaunchTimes) + " launchtimes " + POMIUtil.DecimalText(POMIUtil.AppRunCount));
            return false;
        }
        if (!isLoaded)
        {
            logError("AdvertPlacement show isLoaded false");
            return false;
        }
        if (listener is not null) m_listener = listener;
        var index = CurrentShowIndexByShowType;
        POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertPlacement show get show index ", POMIUtil.DecimalText(index));
        // One full circle at most: with three units and start index 2 the order is 2, 0, 1. Units
        // found not loaded on the way are asked to load again, so they may be ready for a later
        // show.
        for (var turn = 0; turn < m_controllerList.Count; turn++)
        {
            var controller = m_controllerList[index];
            if (controller.Loaded)
            {
                // Recorded before the controller shows, so the rotation moves on even when that
                // show returns false.
                m_lastIndex = index;
                return controller.show(hostObject, this);
            }
            POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_DEBUG, TAG, "AdvertPlacement show index ", POMIUtil.DecimalText(index), " Loaded false");
            controller.load(hostObject, this);
            index = getNextControllerIndex(index);
        }
        // Reached when isLoaded saw a loaded unit but the walk, reading Loaded a second time,
        // found none.
        logError("AdvertPlacement show isLoaded true but nothing isloaded, maybe some cache timeout");
        return false;
    }

    /// <summary>
    /// Reports true whatever the controllers return, and also for an empty list.
    /// </summary>
    public virtual bool close()
    {
        foreach (var controller in m_controllerList)
            controller.close();
        return true;
    }

    /// <summary>
    /// Compares with Equals and gives -1 for a controller that is not in the list.
    /// </summary>
    public int getControllerIndex(AdvertBaseController controller) =>
        m_controllerList.FindIndex(candidate => candidate.Equals(controller));

    /// <summary>
    /// The game hears the ad type and position but not which unit loaded, so a placement with
    /// several units can report this more than once per load.
    /// </summary>
    public virtual void onAdLoaded(AdvertBaseController controller)
    {
        logEvent(" onAdLoaded");
        m_listener?.onAdLoaded(m_type, m_position);
    }

    public virtual void onAdShowed(AdvertBaseController controller)
    {
        logEvent(" onAdShowed");
        m_listener?.onAdShowed(m_type, m_position);
    }

    public virtual void onAdClicked(AdvertBaseController controller)
    {
        logEvent(" onAdClicked");
        m_listener?.onAdClicked(m_type, m_position);
    }

    /// <summary>
    /// The unit's message stops here; the game listener is told only that the reward was earned.
    /// </summary>
    public void onAdRewarded(AdvertBaseController controller, string? message)
    {
        logEvent(" onAdRewarded");
        m_listener?.onAdRewarded(m_type, m_position);
    }

    /// <summary>
    /// A failure of one unit is passed on too: a game waiting on a rewarded video needs to hear it to
    /// stop waiting, and the other units of the placement are unaffected.
    /// </summary>
    public virtual void onAdError(AdvertBaseController controller, string? error)
    {
        POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_ERROR, TAG, " placement ", m_position, " onAdError ", error);
        m_listener?.onAdError(m_type, m_position, error);
    }

    public virtual void onAdFinish(AdvertBaseController controller)
    {
        logEvent(" onAdFinish");
        m_listener?.onAdFinished(m_type, m_position);
    }

    /// <summary>
    /// The position is part of the key, so each named position keeps its own rotation across runs.
    /// </summary>
    private string rotationKey => POMIUtil.PREFERENCE_TAG_LASTSHOWINDEX + m_position;

    private int storedRotationIndex() => POMIUtil.getPreferenceInt(rotationKey);

    /// <summary>The latest show of this process wins over the index an earlier run stored.</summary>
    private int effectiveRotationIndex(int stored) => m_lastIndex >= 0 ? m_lastIndex : stored;

    /// <summary>
    /// An index outside the list, such as one stored when the list was longer, restarts at 0. With
    /// three controllers 1 gives 2, 2 gives 0, and both -1 and 5 give 0.
    /// </summary>
    private int rotationStart(int last) => last >= 0 && last < m_controllerList.Count ? getNextControllerIndex(last) : 0;

    /// <summary>
    /// Zero or a negative limit turns the gate off; a limit of 3 blocks while AppRunCount is 1 or 2
    /// and passes from 3 on.
    /// </summary>
    private bool launchGatePasses() => m_validLaunchTimes <= 0 || POMIUtil.AppRunCount >= m_validLaunchTimes;

    private void logEvent(string suffix) => POMIUtil.POMILogJoined(POMIUtil.LOG_TYPE_DEBUG, TAG, " placement ", m_position, suffix);

    private static void logError(string message) => POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, message);
}
