using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The skin a runner wears, as data the renderer reads to draw its hat at the runner's transform; the
/// body and head carry the skin's colour themselves. A captive wears none until it is freed.
/// </summary>
public sealed class RunnerOutfit : Behaviour
{
    public RunnerSkin skin = RunnerSkins.Classic;
}
