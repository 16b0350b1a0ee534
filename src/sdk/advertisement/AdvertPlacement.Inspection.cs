namespace Throng.Sdk.Advertisement;

/// <summary>What an inspector may read of a placement: nothing here logs, loads, draws or writes the rotation index.</summary>
public partial class AdvertPlacement
{
    internal PlacementSnapshot snapshot(DateTime now)
    {
        var loaded = m_controllerList.ConvertAll(c => c.loadedWithoutSideEffects(now));
        var next = nextShowIndexWithoutSideEffects(loaded);
        var controllers = new ControllerSnapshot[m_controllerList.Count];
        for (var i = 0; i < controllers.Length; i++)
            controllers[i] = m_controllerList[i].snapshot(now, i == next);
        return new PlacementSnapshot(m_position, m_type, m_showType, m_validLaunchTimes, launchGatePasses(), m_ifShow,
            loaded.Contains(true), controllers);
    }

    /// <summary>
    /// The controller a show would pick now: the walk of <see cref="show"/> from the play model's start
    /// index to the first loaded controller; -1 when none is loaded or the start is drawn at random.
    /// </summary>
    private int nextShowIndexWithoutSideEffects(List<bool> loaded)
    {
        if (m_showType == SHOWTYPE_RANDOM && m_controllerList.Count > 1) return -1;
        var index = m_showType == SHOWTYPE_ROTATE ? rotationStart(effectiveRotationIndex(storedRotationIndex())) : 0;
        for (var turn = 0; turn < loaded.Count; turn++)
        {
            if (loaded[index]) return index;
            index = getNextControllerIndex(index);
        }
        return -1;
    }
}
