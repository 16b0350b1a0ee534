using System.Text.Json.Nodes;
using Throng.Platform;

namespace Throng.Sdk.Advertisement;

/// <summary>
/// The one process-wide object of the ad layer: the vendor registry, the placements of the applied
/// ad configuration document, the server refresh of that document and the start-up ad routines.
/// This file holds the state and every overridable operation, in slot order; the other parts hold
/// the helpers of one concern each.
/// </summary>
public partial class AdvertManager
{
    public const string TAG = "AdvertManager";
    public const string LOCALPATHNAME = "Pomi/";

    private static readonly Lock s_creationLock = new();
    internal static AdvertManager? m_Instance
    {
        get => Volatile.Read(ref SdkState.Current.AdvertManagerInstance);
        set => Volatile.Write(ref SdkState.Current.AdvertManagerInstance, value);
    }

    protected string m_localPath;
    protected string? m_appName;
    protected string? m_appDesc;
    protected bool m_ifDebug;
    protected Dictionary<string, string?> m_vendorList = new(StringComparer.Ordinal);
    protected OrderedDictionary<string, AdvertPlacement> m_placementList = new(StringComparer.Ordinal);
    protected OrderedDictionary<string, AdvertPlacement>? m_bkplacementList;

    protected AdvertManager(string? appName, string? appDesc, bool ifDebug)
    {
        m_appName = appName;
        m_appDesc = appDesc;
        m_ifDebug = ifDebug;
        m_localPath = Path.Combine(Platform.Platform.Device.PersistentDataPath, LOCALPATHNAME);
        createLocalFolder(m_localPath);
    }

    /// <summary>
    /// Nothing in the ad layer writes to the folder, so a data directory that refuses it costs the
    /// log line only: the manager, its vendors and its placements work without it.
    /// </summary>
    private static void createLocalFolder(string path)
    {
        try
        {
            if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logError("create local folder failed " + path + " " + e.Message);
        }
    }

    /// <summary>The instance, or null (logged) before <see cref="getInstance"/> has run.</summary>
    public static AdvertManager? Instance
    {
        get
        {
            var instance = m_Instance;
            if (instance is null) logError("getInstance return null");
            return instance;
        }
    }

    /// <summary>
    /// The instance, created on first use, with the stored or shipped ad configuration applied.
    /// A malformed document raises <see cref="AdvertConfigException"/> after the instance exists,
    /// so a caller that survives the error still has a manager.
    /// </summary>
    public static AdvertManager getInstance(string? appName, string? appDesc, bool ifDebug)
    {
        var instance = m_Instance;
        if (instance is null)
        {
            lock (s_creationLock)
            {
                instance = m_Instance;
                if (instance is null)
                {
                    instance = new AdvertManager(appName, appDesc, ifDebug);
                    m_Instance = instance;
                }
            }
        }
        if (appName is not null) instance.m_appName = appName;
        if (appDesc is not null) instance.m_appDesc = appDesc;
        instance.applyStoredOrShippedConfig();
        return instance;
    }

    public virtual AdvertPlacement? createPlacement(int type, string? position, int showType, int validLaunchTimes, bool ifShow)
    {
        if (string.IsNullOrEmpty(position))
        {
            logError("createPlacement param error ");
            return null;
        }
        if (m_placementList.TryGetValue(position, out var existing)) return existing;
        var placement = new AdvertPlacement(type, position, showType, validLaunchTimes, ifShow, m_ifDebug);
        m_placementList.Add(position, placement);
        return placement;
    }

    /// <summary>The active placement of that name; a superseded placement is never found.</summary>
    public virtual AdvertPlacement? getPlacement(string? position)
    {
        if (string.IsNullOrEmpty(position))
        {
            logError("createPlacement param error ");
            return null;
        }
        return m_placementList.GetValueOrDefault(position);
    }

    public virtual string? getAppId(string? source) =>
        source is not null && m_vendorList.TryGetValue(source, out var appId) ? appId : null;

    public virtual string? AppName => m_appName;

    public virtual string? AppDesc => m_appDesc;

    /// <summary>Extends the list with the Android permissions the source needs.</summary>
    public virtual void getNeededPermissionByAdSource(string? source, List<string> permissions)
    {
        if (POMIUtil.AppRunCount < MinValidLaunchtime)
        {
            logInfo("getNeededPermissionByAdSource launchtime lower then min valid launch time");
            return;
        }
        if (source is ADSOURCE_VIVO or ADSOURCE_GDT or ADSOURCE_TT)
        {
            addNeededPermission(permissions, PERMISSION_READ_PHONE_STATE);
            addNeededPermission(permissions, PERMISSION_WRITE_EXTERNAL_STORAGE);
        }
    }

    public virtual bool closeSplash() => closePlacement(ADPOSITION_DEFSPLASH, "closesplash can not find placement");

    public virtual bool CloseSetupBanner() => closePlacement(ADPOSITION_DEFSETUPBANNER, "LoadBanner can not find placement");

    /// <summary>
    /// Applies one document. A malformed entry raises <see cref="AdvertConfigException"/> at that
    /// entry; the vendors, the superseding and the placements handled before it stay applied.
    /// </summary>
    public virtual bool libInitByJConfig(JsonObject? config)
    {
        if (config is null)
        {
            logError("libInitByJConfig param null");
            return false;
        }
        var vendors = AdvertConfig.ReadObjectList(config, CFG_VENDORLIST);
        if (vendors is null)
        {
            logError("libInitByJConfig vendorlist null");
            return false;
        }
        foreach (var vendor in vendors)
        {
            var (name, appId, notinit) = readVendor(vendor);
            initVendorByAppID(name, appId, notinit);
        }
        var places = AdvertConfig.ReadObjectList(config, CFG_PLACELIST);
        if (places is null)
        {
            logError("libInitByJConfig placelist null");
            return false;
        }
        if (m_placementList.Count > 0)
        {
            if (m_bkplacementList is not null)
            {
                logError("libInitByJConfig placelist and bk placelist all not null");
                return false;
            }
            m_bkplacementList = m_placementList;
            m_placementList = new OrderedDictionary<string, AdvertPlacement>(StringComparer.Ordinal);
        }
        foreach (var place in places)
            applyPlacement(place);
        return true;
    }

    /// <summary>The smallest launch gate of the active placements, -1 when there are none.</summary>
    public int MinValidLaunchtime
    {
        get
        {
            var min = -1;
            foreach (var placement in m_placementList.Values)
            {
                var launchTime = placement.ValidLaunchTime;
                if (min < 0 || launchTime < min) min = launchTime;
            }
            return min;
        }
    }

    internal IReadOnlyDictionary<string, AdvertPlacement>? SupersededPlacements => m_bkplacementList;

    private static void logInfo(string message) => POMIUtil.POMILog(POMIUtil.LOG_TYPE_DEBUG, TAG, message);

    private static void logError(string message) => POMIUtil.POMILog(POMIUtil.LOG_TYPE_ERROR, TAG, message);
}
