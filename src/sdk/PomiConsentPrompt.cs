using Throng.Platform;

namespace Throng.Sdk;

/// <summary>
/// The SDK's own consent provider: it puts <see cref="PomiConsentPanel"/> over whatever is on screen
/// and keeps it there across scene loads until the player answers. One prompt at a time.
/// </summary>
public sealed class PomiConsentPrompt : IConsentProvider
{
    public void ask(GameObject host)
    {
        var world = host.world;
        if (world.Find(PomiConsentPanel.NAME) is { isDestroyed: false })
            return;
        world.KeepAcrossLoads(world.Instantiate(PomiConsentPanel.Create()));
    }
}
