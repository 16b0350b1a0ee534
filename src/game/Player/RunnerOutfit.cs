using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// The skin a runner wears, as data the renderer reads to draw its hat at the runner's transform; the
/// body and head carry the skin's colour and head shape themselves. A captive wears none until it is
/// freed, and a runner in a skin without a hat needs none.
/// </summary>
public sealed class RunnerOutfit : Behaviour
{
    public RunnerSkin skin = RunnerSkins.Classic;
}
