using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Game;

/// <summary>
/// The game's start-up refresh of the SDK configuration from the publisher's server, when one is
/// set. It sits on the boot object after <see cref="Adcontrol"/>, so the SDK has been started when
/// it starts, and its routine lives on with that object across scene loads. A boot object in a
/// later visit to the start-up scene is removed before its components start, so a process asks once.
/// </summary>
public sealed class RemoteConfigRefresh : Behaviour
{
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(AdvertManager.ConfigServerUrl))
            StartRoutine(POMIManager.updateRemoteConfig());
    }
}
