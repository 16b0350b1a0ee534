/*
 * Plays ten level ends through POMIManager and compares each real pacing decision with a forecast
 * taken just before them. A theory row sets the parameters, may store a countdown, and may play
 * earlier level ends, so that the forecast starts from a given state. The forecast has to come
 * before the real level ends, because these move the clock and the stored state it starts from.
 * The placement manager, the clock and the preferences are static state, so the constructor sets
 * up manager and time for each test.
 */
using System.Globalization;
using Throng.Sdk.Advertisement;

namespace Throng.Sdk.Tests.Facade;

/// <summary>The forecast of the next level ends against what those level ends then really do.</summary>
public sealed class PacingTimelineTests : IDisposable
{
    private const string Name = POMIManager.AD_LEVELEND_INTERTISITIAL;
    /// <summary>
    /// Serves twice with the same text: as the name of the interval parameter in the JSON and as
    /// the preference key under which the running countdown is kept.
    /// </summary>
    private const string Countdown = "advertparam_levelend_it_levelinterval";

    private readonly PlatformScope _scope = FacadeTest.Scope();
    /// <summary>
    /// The manager holds this same object, so setting Loaded in the middle of a test changes what
    /// POMIManager finds at the next level end.
    /// </summary>
    private readonly ControlledPlacement _placement = new();

    public PacingTimelineTests()
    {
        POMIManager.m_adManager = new PlacementManager().With(Name, _placement);
        FacadeTest.At(0);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Lowest level and cooling time go in as JSON strings and the interval as a JSON number, so
    /// the reader has to take both forms.
    /// </summary>
    private static void Configure(int lowest, int interval, int cooling) =>
        POMIManager.readGbConfig("{ \"appname\": \"Throng\", \"channel\": \"desktop\""
            + $", \"advertparam_levelend_it_lowerlevel\": \"{lowest}\", \"advertparam_levelend_it_levelinterval\": {interval}"
            + $", \"advertparam_levelend_it_levelcoolingtime\": \"{cooling}\" }}");

    private static void WinLevel(int level) =>
        POMIManager.levelSuccess(null, level.ToString(CultureInfo.InvariantCulture), level, "1000", "u1", true);

    /// <summary>
    /// Reads the decision that the latest level end left behind, so at least one WinLevel must have
    /// run before.
    /// </summary>
    private static PacingDecision LastDecision() =>
        POMIManager.pacingSnapshot(Name, new DateTime(Throng.Platform.Platform.Clock.NowTicks)).LastDecision!;

    public static TheoryData<string, (int Lowest, int Interval, int Cooling), int?, int, bool, int, int> States => new()
    {
        // scenario, parameters, stored countdown from an earlier run, level ends played before, loaded now, first level, seconds apart
        { "no limits: every level end shows", (0, 0, 0), null, 0, true, 1, 30 },
        { "lowest level 5 from level 2", (5, 1, 0), null, 0, true, 2, 30 },
        { "interval 3: show, skip, skip", (0, 3, 0), null, 0, true, 1, 30 },
        { "a countdown of 3 left by the last run", (0, 2, 0), 3, 0, true, 4, 30 },
        { "cooling 60 with level ends 25 s apart", (0, 1, 60), null, 0, true, 1, 25 },
        { "cooling 60 after a show of this process", (0, 1, 60), null, 1, true, 2, 25 },
        { "nothing loaded now: a load, then shows", (0, 2, 0), null, 0, false, 1, 30 },
        { "interval 2 and cooling 50 together", (1, 2, 50), null, 2, true, 3, 20 },
        { "cooling exactly at a level end: 40 s is not above 40", (0, 1, 40), null, 1, true, 2, 40 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_timeline_predicts_what_the_next_ten_level_ends_do(
        string scenario, (int Lowest, int Interval, int Cooling) parameters, int? storedCountdown, int playedBefore, bool loadedNow, int firstLevel, int apart)
    {
        Configure(parameters.Lowest, parameters.Interval, parameters.Cooling);
        if (storedCountdown is { } countdown) POMIUtil.setPreferenceInt(Countdown, countdown);
        for (var i = 0; i < playedBefore; i++)
        {
            FacadeTest.At(i * apart);
            // Numbers the warm-up levels so that they end just below firstLevel: with firstLevel 3
            // and two played before, these are levels 1 and 2.
            WinLevel(firstLevel - playedBefore + i);
        }
        // This is the time of the last warm-up level end: two of them 20 s apart give 20. With
        // none played the product is negative, and Max brings it back to 0.
        var now = Math.Max(0, (playedBefore - 1) * apart);
        FacadeTest.At(now);
        _placement.Loaded = loadedNow;
        // Log length and countdown are noted here to prove that a forecast writes no log line and
        // leaves the stored countdown as it was.
        var logged = _scope.Log.Lines.Count;
        var countdownBefore = POMIUtil.getPreferenceInt(Countdown);

        var forecast = POMIManager.forecastLevelEnds(Name, firstLevel, 10, TimeSpan.FromSeconds(apart), loadedNow);

        Assert.Equal(logged, _scope.Log.Lines.Count);
        Assert.Equal(countdownBefore, POMIUtil.getPreferenceInt(Countdown));
        Assert.Equal(10, forecast.Count);
        for (var i = 0; i < forecast.Count; i++)
        {
            FacadeTest.At(now + (i + 1) * apart);
            WinLevel(firstLevel + i);
            // Loaded becomes true after the first real level end, as if the load it started had
            // finished. loadedNow therefore describes the first of the ten level ends alone.
            _placement.Loaded = true;
            var real = LastDecision();
            Assert.True(real == forecast[i], $"{scenario}, level end {i + 1}: forecast {forecast[i]}, real {real}");
        }
        // Keeps a row from passing on ten matching skips without a single show.
        Assert.Contains(forecast, f => f.Reason == PacingReason.Shown);
    }
}
