/*
 * Checks the texts POMIReport hands to the Java bridge and the lines it logs on the way. The
 * specific reports, such as reportLevel and reportPay, end in a reportEvent call whose fourth
 * argument packs the parameters as key,value pairs joined by bars, starting with reporter,unity.
 * reportEventWithRunCount also appends the current POMIUtil.AppRunCount. The scope's bridge
 * records the calls, and most tests compare its recorded arguments with exact text, because the
 * order of the pairs is part of what is checked.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests;

using Platform = Throng.Platform.Platform;

public sealed class POMIReportTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Level_report_passes_the_fixed_parameter_text_to_the_bridge()
    {
        POMIReport.reportLevel("3", POMIReport.LEVEL_STATUS_WIN, "5230", "0");

        var call = Assert.Single(_scope.Bridge.Calls);
        Assert.Equal("reportEvent", call.Method);
        // The argument positions matter: null, then the "umeng" tag, the event name and the
        // parameter text. The other tests pick out positions 2 and 3 by index.
        Assert.Equal(
            new object?[] { null, "umeng", "um_plus_game_level", "reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level,0" },
            call.Args);
        // Two lines appear because reportLevel logs its own arguments and then the event line with
        // the finished text is logged.
        Assert.Equal(
            [
                "POMIMSG POMIUnityReport reportLevel level 3 status 1 duration 5230 user_level 0",
                "POMIMSG POMIUnityReport reportEvent name um_plus_game_level param reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level,0",
            ],
            _scope.Log.Lines);
    }

    /// <summary>
    /// A null map and an empty one both give the bare reporter pair, and a null value leaves its
    /// key with a trailing comma. The "a|b" to "c,d" case shows that separators inside keys or
    /// values go through as they are, so such text can't be split back unambiguously. The z, a, m
    /// case rules out sorting.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>?, string> ParameterTexts => new()
    {
        { null, "reporter,unity" },
        { new Dictionary<string, string?>(), "reporter,unity" },
        { new Dictionary<string, string?> { ["game_level"] = "2", ["game_user_level"] = null }, "reporter,unity|game_level,2|game_user_level," },
        { new Dictionary<string, string?> { ["a|b"] = "c,d" }, "reporter,unity|a|b,c,d" },
        { new Dictionary<string, string?> { ["z"] = "1", ["a"] = "2", ["m"] = "3" }, "reporter,unity|z,1|a,2|m,3" },
        { new Dictionary<string, string?> { ["long"] = new string('v', 1000), ["next"] = "1" }, "reporter,unity|long," + new string('v', 1000) + "|next,1" },
    };

    [Theory]
    [MemberData(nameof(ParameterTexts))]
    public void Parameter_text_keeps_entry_order_and_escapes_nothing(Dictionary<string, string?>? param, string expected)
    {
        POMIReport.reportEvent("iner_arrive", param);

        Assert.Equal(expected, Assert.Single(_scope.Bridge.Calls).Args[3]);
    }

    /// <summary>
    /// Maps whose enumeration order could mislead an implementation that adds RunCount carelessly;
    /// in each, the count must still come last.
    /// </summary>
    public static TheoryData<IDictionary<string, string?>, string> RunCountMaps
    {
        get
        {
            // A Dictionary reuses the slot a removal frees, so a RunCount added straight to this
            // map would be enumerated before stage instead of after wave.
            var removed = new Dictionary<string, string?> { ["gone"] = "0", ["stage"] = "boss", ["wave"] = "2" };
            removed.Remove("gone");
            var ordered = new OrderedDictionary<string, string?> { ["stage"] = "boss", ["wave"] = "2" };
            // The entry added last is enumerated first, so the expected text follows the map's own
            // order, not the order of insertion.
            ordered.Insert(0, "mode", "hard");
            return new()
            {
                { new Dictionary<string, string?> { ["stage"] = "boss" }, "reporter,unity|stage,boss|RunCount,3" },
                { removed, "reporter,unity|stage,boss|wave,2|RunCount,3" },
                { ordered, "reporter,unity|mode,hard|stage,boss|wave,2|RunCount,3" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(RunCountMaps))]
    public void Run_count_follows_the_callers_entries_in_their_order_and_leaves_the_map_unchanged(IDictionary<string, string?> param, string expected)
    {
        POMIUtil.AppRunCount = 3;
        // A snapshot of the pairs, since comparing the map with itself later would prove nothing.
        var before = param.ToList();

        POMIReport.reportEventWithRunCount("LevelButtonDown", param);
        // The second call would show a RunCount left behind in the caller's map by the first; both
        // texts must be identical.
        POMIReport.reportEventWithRunCount("LevelButtonDown", param);

        Assert.Equal([expected, expected], _scope.Bridge.Calls.Select(c => c.Args[3]));
        Assert.Equal(before, param);
    }

    [Fact]
    public void Run_count_alone_when_no_map_is_given()
    {
        POMIUtil.AppRunCount = 3;

        POMIReport.reportEventWithRunCount("StartButtonDown", null);

        Assert.Equal("reporter,unity|RunCount,3", Assert.Single(_scope.Bridge.Calls).Args[3]);
    }

    [Fact]
    public void A_run_count_the_caller_already_set_gives_way_to_the_current_one_at_the_end()
    {
        POMIUtil.AppRunCount = 3;
        // RunCount stands first on purpose: overwriting its value in place would give
        // RunCount,3|stage,boss, while the expected text drops the old entry and puts the new one
        // at the end. The caller's map still holds 99, and the replacement is logged as a warning.
        var param = new Dictionary<string, string?> { ["RunCount"] = "99", ["stage"] = "boss" };

        POMIReport.reportEventWithRunCount("LevelButtonDown", param);

        Assert.Equal("reporter,unity|stage,boss|RunCount,3", Assert.Single(_scope.Bridge.Calls).Args[3]);
        Assert.Equal("99", param["RunCount"]);
        Assert.Contains((Severity.Warning, "POMIMSG POMIUnityReport reportEventWithRunCount replaces RunCount 99 with 3"), _scope.Log.Entries);
    }

    [Fact]
    public void Fixed_events_name_their_keys_in_order()
    {
        POMIReport.reportPay(6, 1, 600, "gems", 1, "4", "2");
        POMIReport.reportBuy("shield", 2, "150", "4", "2");
        POMIReport.reportUse("shield", 1, "0", "5", "2");
        POMIReport.reportBouns(POMIReport.VIRCOIN_CHANNEL_REWARDVIDEO, 50, "5", "2");

        // Traced for reportBuy: "shield", 2, "150", "4", "2" become game_item, game_amount,
        // game_coin, game_level and game_user_level. The reward-video constant shows up as bonus
        // source 2.
        Assert.Equal(
            [
                ("um_plus_game_pay", "reporter,unity|game_cash,6|game_source,1|game_coin,600|game_item,gems|game_amount,1|game_level,4|game_user_level,2"),
                ("um_plus_game_buy", "reporter,unity|game_item,shield|game_amount,2|game_coin,150|game_level,4|game_user_level,2"),
                ("um_plus_game_use", "reporter,unity|game_item,shield|game_amount,1|game_coin,0|game_level,5|game_user_level,2"),
                ("um_plus_game_bonus", "reporter,unity|game_bonus_source,2|game_coin,50|game_level,5|game_user_level,2"),
            ],
            _scope.Bridge.Calls.Select(c => ((string)c.Args[2]!, (string)c.Args[3]!)));
    }

    [Fact]
    public void Without_a_bridge_a_report_is_logged_and_nothing_fails()
    {
        // Takes away the Java class that reports are sent to, so the call has no receiver.
        Platform.Java.Unregister("com.tovanta.rumbel.OrvaneInterfManager");

        POMIReport.reportEvent("level1_enter", null);

        // The event is logged before the call is tried, so its name and parameters remain in the
        // log even when the bridge is absent.
        Assert.Equal(
            [
                (Severity.Info, "POMIMSG POMIUnityReport reportEvent name level1_enter param reporter,unity"),
                (Severity.Warning, "Java class com.tovanta.rumbel.OrvaneInterfManager is not available here; call reportEvent ignored"),
            ],
            _scope.Log.Entries);
    }
}
