/*
 * Supplies the doubles that the ad tests share: a controller without a network, a placement that
 * takes ready-made controllers, listeners that write down what they hear, and set-up helpers. A
 * test opens a scope with AdTest.Scope, loads or shows a ProbeController, then raises
 * baseOnLoaded, baseOnError and the like by hand. It reads the outcome from the counters, the
 * Heard lists or the log. AdTest.Clock looks at the current platform on each use, so it belongs
 * inside an open scope.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Advertisement;

/// <summary>
/// A controller that follows the network pattern of the base (load → LOADING plus a request event,
/// ready once its network reported the ad loaded) without a network, so a test raises the events.
/// </summary>
internal sealed class ProbeController : AdvertBaseController
{
    /// <summary>
    /// Both limits default to 0, which the base treats as no limit, so a test names just the limit
    /// it is about.
    /// </summary>
    public ProbeController(int type, int loadSecond = 0, int showTimes = 0, string? adid = "unit-1",
        bool debug = false, string? testId = null, string source = "Admob")
        : base(Ad(adid, loadSecond, showTimes), "app", "desc", debug)
    {
        m_type = type;
        // Ad writes Admob into the JSON whatever the test asked for, so this assignment is what
        // makes a source such as TopOn count.
        m_source = source;
        m_controllerName = "ProbeController";
        m_testid = testId;
    }

    public int Requests { get; private set; }
    public int Presented { get; private set; }
    public int StateNow => m_state;
    public object? HostObject => m_hostObject;

    public static JsonObject Ad(string? adid, int loadSecond, int showTimes)
    {
        var ad = new JsonObject { ["source"] = "Admob", ["loadSecond"] = loadSecond, ["showTimes"] = showTimes };
        // A null adid leaves the key out of the object instead of storing a JSON null.
        if (adid is not null) ad["adid"] = adid;
        return ad;
    }

    /// <summary>
    /// A call made while a load is running returns true without a new request, so Requests counts
    /// loads really started: load twice gives 1, but load, baseOnLoaded, load gives 2.
    /// </summary>
    public override bool load(object? hostObject, AdvertControllerListener? listener)
    {
        base.load(hostObject, listener);
        if (m_state == STATE_LOADING) return true;
        m_state = STATE_LOADING;
        Requests++;
        baseOnRequest();
        return true;
    }

    protected internal override bool networkReady => m_state == STATE_LOADED;

    public override bool show(object? hostObject, AdvertControllerListener? listener)
    {
        // A show that the base refuses returns before the counter, so Presented counts accepted
        // shows.
        if (!base.show(hostObject, listener)) return false;
        Presented++;
        return true;
    }
}

/// <summary>A placement whose controllers a test supplies.</summary>
internal sealed class ProbePlacement(int type, int showType, int launchTime = 0, bool show = true, string position = "levelend_it")
    : AdvertPlacement(type, position, showType, launchTime, show, false)
{
    public ProbeController Add(ProbeController controller)
    {
        m_controllerList.Add(controller);
        return controller;
    }

    public int LastIndex => m_lastIndex;
}

/// <summary>Remembers what the game heard, one line per event.</summary>
internal sealed class RecordingAdListener : AdvertListener
{
    public List<string> Heard { get; } = [];

    public void onAdLoaded(int type, string position) => Heard.Add($"loaded {type} {position}");
    public void onAdShowed(int type, string position) => Heard.Add($"showed {type} {position}");
    public void onAdClicked(int type, string position) => Heard.Add($"clicked {type} {position}");
    public void onAdRewarded(int type, string position) => Heard.Add($"rewarded {type} {position}");
    public void onAdError(int type, string position, string? error) => Heard.Add($"error {type} {position} {error}");
    public void onAdFinished(int type, string position) => Heard.Add($"finished {type} {position}");
}

/// <summary>Remembers what a controller told its listener.</summary>
internal sealed class RecordingControllerListener : AdvertControllerListener
{
    public List<string> Heard { get; } = [];

    public void onAdLoaded(AdvertBaseController controller) => Heard.Add("loaded");
    public void onAdShowed(AdvertBaseController controller) => Heard.Add("showed");
    public void onAdClicked(AdvertBaseController controller) => Heard.Add("clicked");
    public void onAdRewarded(AdvertBaseController controller, string? message) => Heard.Add("rewarded " + message);
    public void onAdError(AdvertBaseController controller, string? error) => Heard.Add("error " + error);
    public void onAdFinish(AdvertBaseController controller) => Heard.Add("finish");
}

internal static class AdTest
{
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0);

    /// <summary>A fresh process on the ad tests' date, with no ad manager yet.</summary>
    public static PlatformScope Scope()
    {
        var scope = new PlatformScope();
        scope.Clock.NowTicks = Start.Ticks;
        return scope;
    }

    public static ManualClock Clock => (ManualClock)Platform.Platform.Clock;

    /// <summary>
    /// Keeps the lines of one tag and cuts the prefix off: "POMIMSG AdvertManager initVendor error
    /// source" becomes "initVendor error source". The space after the tag keeps out longer tags
    /// that merely begin with it.
    /// </summary>
    public static IReadOnlyList<string> Lines(MemoryLogSink log, string tag) =>
        log.Lines.Where(l => l.StartsWith("POMIMSG " + tag + " ", StringComparison.Ordinal))
            .Select(l => l["POMIMSG ".Length..][(tag.Length + 1)..])
            .ToList();
}
