using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;
using Throng.Platform;
using Throng.Sdk;
using Throng.Sdk.Advertisement;

namespace Throng.Desktop;

/// <summary>
/// The SDK as the desktop runs it: the simulated ad networks and the publisher bridge stand-in
/// installed, the deployment settings handed to the SDK, and a world whose first scene holds the
/// boot component, advanced frame by frame beside the content it sits under.
/// </summary>
public sealed class SdkSession
{
    public const string BootSceneName = "Boot";
    public const string BootObjectName = "Adcontrol";

    private SdkSession(SimulatedAdNetworks networks)
    {
        Networks = networks;
        Bridge = PublisherBridgeStandIn.Register(Notices);
        World.Scenes.Add(BootSceneName, world => world.CreateObject(BootObjectName).AddComponent<Adcontrol>());
        World.Scenes.Load(BootSceneName);
    }

    public World World { get; } = new();
    public SimulatedAdNetworks Networks { get; }
    public PublisherBridgeStandIn Bridge { get; }
    public DesktopNotices Notices { get; } = new();

    /// <summary>Installs the networks, the bridge and the settings; the SDK boots on the first <see cref="Step"/>.</summary>
    public static SdkSession Install(DesktopOptions options, DesktopSettings settings)
    {
        var networks = new SimulatedAdNetworks(new SimulatedAdSettings
        {
            FillRate = Math.Clamp(options.AdFill, 0, 1),
            LatencySeconds = Math.Max(0, options.AdLatencySeconds),
            FailingNetworks = options.AdFail.ToHashSet(StringComparer.OrdinalIgnoreCase),
            Seed = options.Seed,
        });
        networks.Install();
        AdvertManager.ConfigServerUrl = settings.ConfigServer;
        PomiAbout.FeedbackAddress = MailRecipient(settings.FeedbackAddress);
        PomiAbout.PrivacyAddress = settings.PrivacyAddress;
        return new SdkSession(networks);
    }

    public void Step(float dt)
    {
        Networks.Step(dt);
        World.Frame(dt);
    }

    /// <summary>The settings file may give the feedback mailbox as a mailto address; the SDK wants the mailbox.</summary>
    private static string MailRecipient(string address) =>
        address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? address["mailto:".Length..] : address;
}
