/*
 * Plays twelve levels through POMIManager on a booted SDK and checks when interstitials appear and
 * what the bridge is told. Time moves only through Run, so the pacing is repeatable and takes no
 * real waiting. The recorder stands in for the Java bridge and collects the reported events in
 * order. After the loop the whole sequence is compared with one computed from the expected
 * pattern.
 */
using System.Globalization;
using Throng.Desktop.SimulatedAds;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The boot component with the shipped documents and the simulated networks, and a dozen levels
/// played through the facade: the level-end interstitial follows the shipped pacing (lowest level
/// 2, interval 2, cooling 30 s), and the bridge hears the level and ad events in order.
/// </summary>
public sealed class BootEndToEndTests : IDisposable
{
    private readonly BootedSdk _sdk = new(new SimulatedAdSettings { LatencySeconds = 0.5, Seed = 3 });
    private readonly EventRecorder _bridge = new();

    /// <summary>
    /// Registration comes after the field initialisers have run, and so after the Platform.Reset()
    /// in the BootedSdk constructor.
    /// </summary>
    public BootEndToEndTests() => Platform.Java.Register(POMIManager.BRIDGE_CLASS_NAME, _bridge);

    public void Dispose() => _sdk.Dispose();

    private void Run(double seconds) => _sdk.Run(seconds);

    [Fact]
    public void A_dozen_levels_show_the_level_end_interstitial_as_the_shipped_pacing_says()
    {
        Run(2);
        Assert.True(POMIManager.m_ifInit);
        Assert.Equal("Throng", POMIManager.m_appname);
        var host = _sdk.World.Find("Adcontrol");
        Assert.NotNull(host);

        // Ten seconds a level: four of play, six after the end for an interstitial to run its course
        // before the player closes it.
        bool[] expected = [false, true, false, false, false, true, false, false, false, true, false, false];
        // Levels 2, 6 and 10 show an interstitial, about 40 seconds apart. Level 4 ends only 20
        // seconds after level 2, which is inside the 30 seconds of cooling.
        var shown = new List<bool>();
        for (var level = 1; level <= expected.Length; level++)
        {
            var name = level.ToString(CultureInfo.InvariantCulture);
            POMIManager.levelStart(host, name, level, "u1");
            Run(4);
            // Counting just before and after levelSuccess ties the trigger to this level, and
            // requires that it is reported within the call itself.
            var before = _bridge.Names.Count(n => n == "iner_trigger");
            POMIManager.levelSuccess(host, name, level, null, "u1", true);
            shown.Add(_bridge.Names.Count(n => n == "iner_trigger") > before);
            Run(5.5);
            // Close returns whether there was an advert to close, so it has to be true on the
            // levels that showed one and false on the others. It also clears the screen for the
            // next level.
            Assert.Equal(shown[^1], _sdk.Networks.Screen.Close());
            Run(0.5);
        }

        Assert.Equal(expected, shown);
        Assert.Equal(ExpectedLevelEvents(expected), _bridge.Names.Where(IsLevelEvent));
        AssertEveryTriggerIsFollowedByAShownInterstitial();
        Assert.DoesNotContain(_sdk.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("before init", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names outside the three prefixes, such as um_plus_game_level or the networks' own reports,
    /// are left out, as are null names.
    /// </summary>
    private static bool IsLevelEvent(string? name) =>
        name is not null && (name.StartsWith("level", StringComparison.Ordinal) || name.StartsWith("iner_", StringComparison.Ordinal)
            || name.StartsWith("ADSHOW_", StringComparison.Ordinal));

    /// <summary>
    /// Builds the sequence level by level. Level 1 gives level1_enter, level1_success and
    /// iner_arrive; level 2 gives the same three with its own number, then ADSHOW_levelend_it_show
    /// and iner_trigger. Levels count from 1 and the array from 0, hence level - 1.
    /// </summary>
    private static List<string> ExpectedLevelEvents(bool[] shown)
    {
        var names = new List<string>();
        for (var level = 1; level <= shown.Length; level++)
        {
            names.AddRange(["level" + level + "_enter", "level" + level + "_success", "iner_arrive"]);
            if (shown[level - 1])
                names.AddRange(["ADSHOW_levelend_it_show", "iner_trigger"]);
        }
        return names;
    }

    /// <summary>The show request precedes the network's own report that the interstitial appeared.</summary>
    private void AssertEveryTriggerIsFollowedByAShownInterstitial()
    {
        var calls = _bridge.Calls;
        for (var i = 0; i < calls.Count; i++)
        {
            if (calls[i].Name != "iner_trigger")
                continue;
            // The search window runs from the trigger to the next level event, so an advert shown
            // in a later level cannot satisfy it. FindIndex returns -1 when no level follows, and
            // the window then reaches the end of the list.
            var nextLevel = calls.FindIndex(i, c => c.Name is { } n && n.StartsWith("level", StringComparison.Ordinal));
            var until = nextLevel < 0 ? calls.Count : nextLevel;
            Assert.Contains(calls.GetRange(i, until - i), c => c.Name!.EndsWith("-Interstitial", StringComparison.Ordinal)
                && c.Params!.Contains("event-name,onAdShow", StringComparison.Ordinal));
        }
        Assert.Contains(calls, c => c.Name == "um_plus_game_level" && c.Params == "reporter,unity|game_level,1|game_status,0|game_duration,0|game_user_level,u1");
    }

    private sealed class EventRecorder : IJavaClassStandIn
    {
        public List<(string? Name, string? Params)> Calls { get; } = [];

        public IEnumerable<string?> Names => Calls.Select(c => c.Name);

        /// <summary>
        /// Only reportEvent is recorded, with its third argument as the name and its fourth as the
        /// parameter text. An argument that is not a string is stored as null, and every call gets
        /// null back.
        /// </summary>
        public object? CallStatic(string method, object?[] args)
        {
            if (method == "reportEvent")
                Calls.Add((args[2] as string, args[3] as string));
            return null;
        }

        public object? GetStatic(string field) => null;

        public IJavaObjectStandIn Construct(object?[] args) => throw new NotSupportedException("the bridge is only called statically");
    }
}
