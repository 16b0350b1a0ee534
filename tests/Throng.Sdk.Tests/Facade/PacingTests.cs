/*
 * Tests the rule that decides whether a level end shows the interstitial, which combines a lowest
 * level, a countdown of level ends and a cooling time. Configure feeds the parameters in as a JSON
 * document, FacadeTest.At sets the clock, and WinLevel reports a won level through the facade and
 * watches the placement's show counter. The countdown lives in the preferences and survives a
 * restart, while the cooling start lives in the SDK state and does not. The parameters stick once
 * read, so Configure has to come before the first level end.
 */
using System.Globalization;
using Throng.Platform;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Facade;

public sealed class PacingTests : IDisposable
{
    /// <summary>
    /// The preference key of the countdown has the same text as the configuration key of the
    /// interval, but the two are separate values: one counts down, the other stays fixed.
    /// </summary>
    private const string Countdown = "advertparam_levelend_it_levelinterval";

    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly ControlledPlacement _placement = new();

    public PacingTests()
    {
        Manage();
        FacadeTest.At(0);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Also needed after a restart, since a new SDK state does not have this manager. The placement
    /// is shared, so its show count carries on.
    /// </summary>
    private void Manage() => POMIManager.m_adManager = new PlacementManager().With(POMIManager.AD_LEVELEND_INTERTISITIAL, _placement);

    /// <summary>
    /// The text is pasted in after the channel, so it must be empty or start with a comma.
    /// </summary>
    private static void Configure(string advertParams) =>
        POMIManager.readGbConfig("{ \"appname\": \"Throng\", \"channel\": \"desktop\"" + advertParams + " }");

    /// <summary>
    /// A null leaves its key out altogether. Lowest level and cooling are written as strings and
    /// the interval as a number, so both accepted forms get used. Params(3, null, null) gives only
    /// the lowerlevel key with "3".
    /// </summary>
    private static string Params(int? lowest, int? interval, int? cooling) =>
        (lowest is { } l ? ", \"advertparam_levelend_it_lowerlevel\": \"" + l + "\"" : "")
        + (interval is { } i ? ", \"advertparam_levelend_it_levelinterval\": " + i : "")
        + (cooling is { } c ? ", \"advertparam_levelend_it_levelcoolingtime\": \"" + c + "\"" : "");

    /// <summary>One won level through the facade; true when the level-end interstitial was shown.</summary>
    private bool WinLevel(int level)
    {
        // The show counter decides the result, so a refused show counts as not shown.
        var before = _placement.Shows;
        var name = level.ToString(CultureInfo.InvariantCulture);
        POMIManager.levelSuccess(null, name, level, "1000", "u1", true);
        return _placement.Shows > before;
    }

    /// <summary>
    /// Returns null for a missing key, so a test can tell "not stored" from a stored 0.
    /// </summary>
    private static int? StoredCountdown() =>
        Platform.Platform.Preferences.HasKey(Countdown) ? POMIUtil.getPreferenceInt(Countdown) : null;

    /// <summary>
    /// Each level end lowers the countdown by one and tries a show once it is below 1. With
    /// interval 3 a show stores 3, the next ends give 2 and 1, and the one after reaches 0 and
    /// shows. With cooling 60, 60.9 s is too early and 61 s is enough. In the last row the show at
    /// 0 s stores 2, 5 s gives 1, 8 s reaches 0 but is not cooled and puts 1 back, so 11 s tries
    /// again and shows.
    /// </summary>
    public static TheoryData<string, int?, int?, int?, (int Level, double At)[], bool[]> Scenarios => new()
    {
        { "no advert parameters: every level end shows", null, null, null,
            [(1, 0), (2, 1), (3, 2), (4, 3), (5, 4)], [true, true, true, true, true] },
        { "lowest level 3: levels 0 to 2 never show", 3, null, null,
            [(0, 0), (1, 1), (2, 2), (3, 3), (4, 4)], [false, false, false, true, true] },
        { "interval 3: show, skip, skip, show", null, 3, 0,
            [(1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (6, 5), (7, 6)], [true, false, false, true, false, false, true] },
        { "interval 1, cooling 60: 60.9 s after a show is not cooled, 61 s is", null, 1, 60,
            [(1, 0), (2, 60.9), (3, 61)], [true, false, true] },
        { "cooling 30 counts from the last show, not from the first check", null, 1, 30,
            [(1, 0), (2, 31), (3, 40), (4, 61.5)], [true, true, false, false] },
        { "interval 2 with a cooled-out attempt: the countdown of 1 retries at the next end", 0, 2, 10,
            [(1, 0), (2, 5), (3, 8), (4, 11), (5, 12), (6, 13)], [true, false, false, true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Level_ends_show_the_interstitial_as_the_advert_parameters_say(
        string scenario, int? lowest, int? interval, int? cooling, (int Level, double At)[] levelEnds, bool[] shown)
    {
        Configure(Params(lowest, interval, cooling));

        // ToArray plays the level ends once and in order. Left lazy, the sequence would be run
        // again for the failure message and would win the levels a second time.
        var actual = levelEnds.Select(end =>
        {
            // The clock is moved before the win, because the cooling test reads it during the
            // call.
            FacadeTest.At(end.At);
            return WinLevel(end.Level);
        }).ToArray();

        Assert.True(shown.SequenceEqual(actual), scenario + ": shown " + string.Join(",", actual));
    }

    /// <summary>
    /// All rows use lowest level 2, interval 3 and cooling 30. The last column is the countdown the
    /// decision stored, null when it stored none. A cooling refusal stores 1, so the next level end
    /// tries again. A missing countdown ends at -2 when nothing could be shown, and a show resets
    /// it to 3.
    /// </summary>
    public static TheoryData<string, int, int?, bool, bool, bool, PacingReason, int?> Decisions => new()
    {
        { "level 1 is below the lowest level 2", 1, null, false, true, false, PacingReason.BelowLowestLevel, null },
        { "a stored countdown of 3 runs down to 2", 2, 3, false, true, false, PacingReason.CountdownRunning, 2 },
        { "5 s after a show the 30 s cooling holds", 2, null, true, true, false, PacingReason.Cooling, 1 },
        { "nothing loaded: a load starts, the countdown goes below 1", 2, null, false, false, false, PacingReason.NothingLoaded, -2 },
        { "loaded but the show is refused", 2, null, false, true, true, PacingReason.ShowRefused, -2 },
        { "loaded, counted down and cooled: shown, the countdown restarts at the interval", 2, null, false, true, false, PacingReason.Shown, 3 },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_snapshot_keeps_the_latest_decision_with_its_reason_and_the_countdown_it_stored(
        string scenario, int level, int? storedCountdown, bool shownJustBefore, bool loaded, bool refuses, PacingReason reason, int? stored)
    {
        Configure(Params(2, 3, 30));
        if (shownJustBefore)
        {
            // A real show, needed to start the cooling time; the placement is still loaded at this
            // point.
            WinLevel(2);
            // The show stored a countdown of 3. If it stayed, the next level end would stop at
            // CountdownRunning and never reach the cooling test.
            Platform.Platform.Preferences.Delete(Countdown);
            FacadeTest.At(5);
        }
        if (storedCountdown is { } countdown) POMIUtil.setPreferenceInt(Countdown, countdown);
        // Set only now, because the preparing win above needs a loaded placement that accepts
        // shows.
        _placement.Loaded = loaded;
        _placement.RefusesShows = refuses;

        WinLevel(level);

        var pacing = POMIManager.pacingSnapshot(POMIManager.AD_LEVELEND_INTERTISITIAL, new DateTime(Platform.Platform.Clock.NowTicks));
        Assert.True(pacing.LastDecision is { } last && last.Reason == reason && last.StoredCountdown == stored && last.Level == level,
            scenario + ": " + pacing.LastDecision);
        // When the decision stored nothing, the snapshot has to give the countdown that was there
        // before.
        Assert.Equal(stored ?? storedCountdown, pacing.StoredCountdown);
    }

    [Fact]
    public void Levels_below_the_lowest_leave_the_countdown_absent()
    {
        Configure(Params(3, 2, null));

        WinLevel(0);
        WinLevel(2);
        // Level ends below the lowest level do not count towards the interval, so nothing has been
        // written yet.
        Assert.Null(StoredCountdown());

        WinLevel(3);
        // The first level that qualifies shows at once and stores the full interval of 2.
        Assert.Equal(2, StoredCountdown());
    }

    [Fact]
    public void A_restart_keeps_the_countdown_and_forgets_the_cooling()
    {
        var document = Params(null, 3, 600);
        Configure(document);
        Assert.True(WinLevel(1));

        // Replaces the SDK state but not the preferences. As a local using it is undone at the end
        // of the test, before Dispose releases the scope.
        using var restarted = SdkState.Install(new SdkState());
        Manage();
        Configure(document);
        // One second after a show, far inside the 600 s cooling; a remembered cooling would hold
        // back all three wins below.
        FacadeTest.At(1);

        // The kept countdown of 3 goes to 2, then 1, then 0, so the third win shows.
        Assert.Equal([false, false, true], new[] { WinLevel(2), WinLevel(3), WinLevel(4) });
        Assert.Contains("ifAdvertShowCooled first check return true levelend_it", FacadeTest.Lines(_scope.Log));
    }

    [Fact]
    public void An_attempt_that_finds_nothing_loaded_stores_r_starts_a_load_and_the_next_end_tries_again()
    {
        Configure(Params(null, 3, null));
        _placement.Loaded = false;

        Assert.False(WinLevel(1));
        Assert.Equal(-2, StoredCountdown());
        // The failed attempt sends one load request to the placement's controller.
        Assert.Equal(1, _placement.Probe.Requests);
        Assert.Contains("ADSHOW_levelend_it_load", _scope.Bridge.EventNames);
        Assert.False(WinLevel(2));
        // A failed attempt does not restart the interval: the countdown just goes on from -2 to
        // -3, and being below 1 it allows a try at each level end.
        Assert.Equal(-3, StoredCountdown());

        _placement.Loaded = true;
        Assert.True(WinLevel(3));
        Assert.Equal(3, StoredCountdown());
        Assert.Equal(["ADSHOW_levelend_it_show", "iner_trigger"], _scope.Bridge.EventNames.TakeLast(2));
    }

    /// <summary>
    /// The lowest levels 4 and 5 lie on either side of the started level 4, so the outcome tells
    /// which level the rule used.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void levelSuccess_without_a_level_uses_the_latest_levelStart_for_the_texts_and_the_lowest_level(int lowest, bool shown)
    {
        Configure(Params(lowest, null, null));
        POMIManager.levelStart(null, "7", 7, "u1");
        // Replaces level 7 as the latest start.
        POMIManager.levelStart(null, "4", 4, "u1");
        FacadeTest.At(2.5);
        _scope.Bridge.Clear();

        // With no name, the 12 is ignored in favour of the started level 4; had 12 been used, the
        // row with lowest level 5 would show. The missing duration is worked out from the clock:
        // 2.5 s gives 2500.
        POMIManager.levelSuccess(null, null, 12, null, "u1", true);

        Assert.Equal(shown ? 1 : 0, _placement.Shows);
        Assert.Contains("levelsuccess level 4 duration 2500 ifShowAd True", FacadeTest.Lines(_scope.Log));
        Assert.Contains("showOrLoadAdvertmentByParam advert param lowerlevel " + lowest + " levelinterval 0 level 4 placement levelend_it", FacadeTest.Lines(_scope.Log));
        var level = _scope.Bridge.CallsOf("reportEvent")[0];
        Assert.Equal(["um_plus_game_level", "reporter,unity|game_level,4|game_status,1|game_duration,2500|game_user_level,u1"], level.Args[2..]);
        Assert.Equal("level4_success", _scope.Bridge.EventNames[1]);
    }

    [Fact]
    public void levelFailure_reports_the_loss_and_without_ifShowAd_never_asks_the_pacing_rule()
    {
        // Without advert parameters every level end would show the loaded placement, so zero shows
        // below means the rule was not asked.
        Configure("");
        POMIManager.levelStart(null, "3", 3, "u1");
        _scope.Bridge.Clear();

        POMIManager.levelFailure(null, "3", 3, "900", "u1", false);

        Assert.Equal(["um_plus_game_level", "level3_fail"], _scope.Bridge.EventNames);
        // A loss is reported with game_status -1, where a win has 1.
        Assert.Equal("reporter,unity|game_level,3|game_status,-1|game_duration,900|game_user_level,u1", _scope.Bridge.CallsOf("reportEvent")[0].Args[3]);
        Assert.Equal(0, _placement.Shows);
        Assert.Null(StoredCountdown());
    }

    [Fact]
    public void Level_durations_count_whole_milliseconds_from_the_latest_start_and_an_unknown_level_is_zero()
    {
        POMIManager.levelStart(null, "1", 1, "u1");
        FacadeTest.At(10);
        POMIManager.levelStart(null, "1", 1, "u1");
        FacadeTest.At(11.2345);

        // From 10 s to 11.2345 s are 1234.5 ms, cut to 1234. Counting from the first start would
        // give 11234.
        Assert.Equal("1234", POMIManager.getLevelDuration("1"));
        Assert.Equal("0", POMIManager.getLevelDuration("2"));
    }

    [Fact]
    public void showOrLoadAdvertmentByParam_with_level_minus_one_uses_the_latest_levelStart_number()
    {
        Configure(Params(5, null, null));
        POMIManager.levelStart(null, "six", 6, "u1");

        // Level -1 stands for the latest started level. Its number 6 is used, not its name "six",
        // and 6 passes the lowest level 5.
        Assert.True(POMIManager.showOrLoadAdvertmentByParam(POMIManager.AD_LEVELEND_INTERTISITIAL, null, -1));
        Assert.Contains("showOrLoadAdvertmentByParam advert param lowerlevel 5 levelinterval 0 level 6 placement levelend_it", FacadeTest.Lines(_scope.Log));
    }

    [Fact]
    public void The_advert_parameters_are_read_once_and_a_later_document_does_not_change_them()
    {
        Configure(Params(2, 4, 30));
        Assert.Equal(4, POMIManager.getAdvertParamLevelInterval(POMIManager.AD_LEVELEND_INTERTISITIAL));

        Configure(Params(9, 9, 9));

        // The lowest level was not asked for before the second document came, yet it keeps its old
        // value: the parameters of a placement are fixed together.
        Assert.Equal(2, POMIManager.getAdvertParamLowestLevel(POMIManager.AD_LEVELEND_INTERTISITIAL));
        Assert.Equal(4, POMIManager.getAdvertParamLevelInterval(POMIManager.AD_LEVELEND_INTERTISITIAL));
        Assert.Equal(30, POMIManager.getAdvertParamLevelCoolingTime(POMIManager.AD_LEVELEND_INTERTISITIAL));
    }

    /// <summary>
    /// Negative numbers are kept as they are. A fraction is not rounded: 2.5 gives 0, not 2.
    /// </summary>
    [Theory]
    [InlineData("\"3\"", 3)]
    [InlineData("-2", -2)]
    [InlineData("\"three\"", 0)]
    [InlineData("2.5", 0)]
    [InlineData("null", 0)]
    public void An_advert_parameter_is_a_decimal_integer_as_string_or_number_and_anything_else_reads_as_zero(string json, int expected)
    {
        // The value is pasted in as raw JSON, so the quotes in the data rows decide between string
        // and number.
        Configure(", \"advertparam_levelend_it_lowerlevel\": " + json);

        Assert.Equal(expected, POMIManager.getAdvertParamLowestLevel(POMIManager.AD_LEVELEND_INTERTISITIAL));
    }

    [Fact]
    public void A_cooling_start_without_an_earlier_cooling_test_changes_nothing()
    {
        Configure(Params(null, null, 60));

        // No cooling test has run for this placement, so there is no entry to update and the call
        // has no effect.
        POMIManager.setAdvertShowCoolingTime(POMIManager.AD_LEVELEND_INTERTISITIAL);

        // Still counts as the first check, which returns true despite the 60 s cooling and the
        // call just made.
        Assert.True(POMIManager.ifAdvertShowCooled(POMIManager.AD_LEVELEND_INTERTISITIAL));
        Assert.Contains("ifAdvertShowCooled first check return true levelend_it", FacadeTest.Lines(_scope.Log));
        Assert.DoesNotContain(FacadeTest.Lines(_scope.Log), l => l.StartsWith("setAdvertShowCoolingTime", StringComparison.Ordinal));
    }
}
