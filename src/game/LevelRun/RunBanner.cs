using Throng.Platform;
using Throng.Sdk;

namespace Throng.Game;

/// <summary>
/// The bottom banner of a run: loaded once when the run starts (the banner puts itself on screen when
/// its load completes) and closed when the run's scene goes away, so no other screen carries it.
/// </summary>
public sealed class RunBanner : Behaviour
{
    protected override void Start() => POMIManager.loadAdvertment(Adcontrol.BANNER_PLACEMENT, gameObject, null);

    protected override void OnDestroy() => POMIManager.closeAdvertment(Adcontrol.BANNER_PLACEMENT);
}
