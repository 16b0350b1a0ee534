namespace Throng.Sdk.Advertisement;

/// <summary>What an inspector may read of a controller: its state as it stands, asked without logging or loading.</summary>
public partial class AdvertBaseController
{
    internal ControllerSnapshot snapshot(DateTime now, bool isNext)
    {
        var everLoaded = m_loadDate != DateTime.MinValue;
        var expired = expiredByAge(now);
        return new ControllerSnapshot(
            m_controllerName, m_source, ID, m_state,
            everLoaded ? ageSeconds(now) : null, m_validLoadSeconds, expired,
            m_showTimes, m_validShowTimes, expiresByShows() && m_showTimes >= m_validShowTimes,
            m_lastError, !expired && networkReady, isNext);
    }

    /// <summary>The answer <see cref="Loaded"/> would give now, without its log line and without starting a load.</summary>
    internal bool loadedWithoutSideEffects(DateTime now) => !expiredByAge(now) && networkReady;
}
