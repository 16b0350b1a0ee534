using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// What the coming level ends will do with a placement: the level-end rule itself, played forward
/// over a copy of the countdown and the cooling table, so the forecast changes nothing and follows
/// the rule wherever it goes.
/// </summary>
public static partial class POMIManager
{
    /// <summary>
    /// The next <paramref name="count"/> level ends of <paramref name="name"/>, the first for level
    /// <paramref name="firstLevel"/> one <paramref name="apart"/> from now, each later one a level
    /// higher and one <paramref name="apart"/> later. The first finds the placement loaded as
    /// <paramref name="loadedNow"/> says; every later one finds it loaded, as the load that a show or
    /// a failed attempt starts has a whole level to complete. The advert parameters are those the
    /// next real level end will use.
    /// </summary>
    public static IReadOnlyList<PacingDecision> forecastLevelEnds(string name, int firstLevel, int count, TimeSpan apart, bool loadedNow)
    {
        var coolingTable = m_advertCoolingTimeTable?.TryGetValue(name, out var lastShow) == true
            ? new Dictionary<string, long>(StringComparer.Ordinal) { [name] = lastShow }
            : null;
        var countdownKey = AdvertParamKey(name, ADVERTPARAM_LI_SUFFIX);
        var state = new ForecastPacing(name, POMIUtil.getPreferenceInt(countdownKey), coolingTable,
            peekAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LCT_SUFFIX)), loadedNow);
        var low = peekAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LL_SUFFIX));
        var interval = peekAdvertIntParam(countdownKey);
        var forecast = new List<PacingDecision>(count);
        for (var i = 0; i < count; i++)
        {
            state.now = Platform.Clock.NowTicks + (i + 1) * apart.Ticks;
            state.stored = null;
            var reason = paceLevelEnd(state, name, firstLevel + i, low, interval);
            forecast.Add(new PacingDecision(new DateTime(state.now), firstLevel + i, reason, state.stored));
        }
        return forecast;
    }

    /// <summary>A copy of one placement's pacing state, moved by the rule without a log line, a preference or a load.</summary>
    private sealed class ForecastPacing(string name, int countdown, Dictionary<string, long>? coolingTable, int coolingTime, bool loaded)
        : IPacingState
    {
        private Dictionary<string, long>? _coolingTable = coolingTable;
        private int _countdown = countdown;
        private bool _loaded = loaded;

        public long now { get; set; }

        public int? stored { get; set; }

        public int countdown
        {
            get => _countdown;
            set => stored = _countdown = value;
        }

        public bool cooled() => coolingPassed(ref _coolingTable, name, coolingTime, now, ignore);

        public PacingReason showOrLoad()
        {
            var outcome = _loaded ? PacingReason.Shown : PacingReason.NothingLoaded;
            _loaded = true;
            return outcome;
        }

        public void startCooling() => POMIManager.startCooling(_coolingTable, name, now, ignore);

        public void log(string message) { }

        private static void ignore(string message) { }
    }
}
