using Throng.Sdk.Advertisement;

namespace Throng.Sdk;

using Platform = Throng.Platform.Platform;

/// <summary>
/// What an inspector may read of the level-end pacing. The advert parameters are peeked, not read:
/// reading them would fix them for the process before the first level end does.
/// </summary>
public static partial class POMIManager
{
    internal static PacingSnapshot pacingSnapshot(string name, DateTime now)
    {
        var cooling = peekAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LCT_SUFFIX));
        var countdownKey = AdvertParamKey(name, ADVERTPARAM_LI_SUFFIX);
        int? countdown = Platform.Preferences.HasKey(countdownKey) ? POMIUtil.getPreferenceInt(countdownKey) : null;
        return new PacingSnapshot(name,
            peekAdvertIntParam(AdvertParamKey(name, ADVERTPARAM_LL_SUFFIX)),
            peekAdvertIntParam(countdownKey),
            cooling, m_advertParam is not null, countdown, coolingLeft(name, cooling, now),
            s_lastDecisions?.GetValueOrDefault(name));
    }

    /// <summary>The countdown key of a placement, for a tester who clears the stored countdowns.</summary>
    public static string levelIntervalCountdownKey(string placement) => AdvertParamKey(placement, ADVERTPARAM_LI_SUFFIX);

    private static int peekAdvertIntParam(string key)
    {
        var text = m_advertParam is not null ? m_advertParam.GetValueOrDefault(key) : TextOf(m_gbcfgJson?[key]);
        return parseAdvertInt(text, out var value) ? value : 0;
    }

    /// <summary>
    /// Time until <see cref="ifAdvertShowCooled"/> answers true: it wants more whole seconds than the
    /// cooling time, so the wait ends one second after the cooling time has passed. None without cooling.
    /// </summary>
    private static TimeSpan? coolingLeft(string name, int cooling, DateTime now)
    {
        if (cooling <= 0) return null;
        if (m_advertCoolingTimeTable is null || !m_advertCoolingTimeTable.TryGetValue(name, out var lastShow)) return TimeSpan.Zero;
        var left = (cooling + 1) * TimeSpan.TicksPerSecond - (now.Ticks - lastShow);
        return TimeSpan.FromTicks(Math.Max(0, left));
    }
}
