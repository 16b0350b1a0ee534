/*
 * Boots the SDK the way a game does, by loading a scene that holds the Adcontrol component in a
 * headless host. The constructor writes the two configuration documents to a temporary folder and
 * installs fake ad clients, since start-up happens inside Load and needs them in place. The tests
 * then read the facade's log lines and the world's objects to prove that the SDK starts once,
 * requests its placements and removes surplus boot components.
 */
using Throng.Platform;
using Throng.Sdk.Advertisement;
using Throng.Sdk.Tests.Advertisement;
using Throng.Sdk.Tests.Fakes;

namespace Throng.Sdk.Tests.Facade;

using Platform = Throng.Platform.Platform;

public sealed class BootComponentTests : IDisposable
{
    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly TempFolder _streamingAssets = new("throng-boot-");
    private readonly FakeAdMobClient _adMob = new();
    private readonly HeadlessHost _host = new();

    public BootComponentTests()
    {
        ((MemoryShippedText)Platform.Text).StreamingAssetsPath = _streamingAssets.Path;
        File.WriteAllText(_streamingAssets.File("adcfg.json"), AdDocuments.Standard);
        File.WriteAllText(_streamingAssets.File("gbcfg.json"), """{ "appname": "Throng", "channel": "desktop" }""");
        Platform.Current.Ads.AdMob = _adMob;
        Platform.Current.Ads.TopOn = new FakeTopOnClient();
        Platform.Current.Ads.UnityAds = new FakeUnityAdsClient();
        // Only registers builders; the objects come into being when a test loads the scene.
        _host.World.Scenes.Add("First", world => world.CreateObject("Boot").AddComponent<Adcontrol>());
        _host.World.Scenes.Add("Second", world => world.CreateObject("Boot again").AddComponent<Adcontrol>());
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, the platform scope last.
        _streamingAssets.Dispose();
        _scope.Dispose();
    }

    private void Load(string scene)
    {
        _host.World.Scenes.Load(scene);
        // Gives the components frames to run in; the tests look at the result only after this.
        _host.RunFrames(2);
    }

    [Fact]
    public void The_boot_component_starts_the_SDK_and_asks_for_the_three_placements()
    {
        Load("First");

        Assert.True(POMIManager.m_ifInit);
        Assert.Equal(1, POMIUtil.AppRunCount);
        // The third word of such a line is the placement name, as in "isLoadAdvertment placement
        // levelend_it". The order of the requests is checked too.
        Assert.Equal(["levelend_it", "banner_position", "gethint_rv"],
            FacadeTest.Lines(_scope.Log).Where(l => l.StartsWith("isLoadAdvertment", StringComparison.Ordinal)).Select(l => l.Split(' ')[2]));
        Assert.Contains(_adMob.Calls.All, c => c.Contains("ca-app-pub-3940256099942544/1033173712", StringComparison.Ordinal));
        Assert.Same(Adcontrol.instance!.gameObject, _host.World.Find("Boot"));
        Assert.DoesNotContain(FacadeTest.Lines(_scope.Log), l => l.StartsWith("updateRemoteConfig", StringComparison.Ordinal));
    }

    [Fact]
    public void A_boot_component_in_a_later_scene_removes_itself_and_the_SDK_starts_once()
    {
        Load("First");
        var first = Adcontrol.instance;

        Load("Second");

        // The instance from the first scene has to survive the scene change, while the newcomer's
        // whole object disappears.
        Assert.Same(first, Adcontrol.instance);
        Assert.False(first!.isDestroyed);
        Assert.Null(_host.World.Find("Boot again"));
        Assert.Single(FacadeTest.Lines(_scope.Log), l => l == "POMIManager init");
        // A second start would have raised the run count to 2.
        Assert.Equal(1, POMIUtil.AppRunCount);
    }

    [Fact]
    public void Two_boot_components_in_one_scene_start_the_SDK_once()
    {
        _host.World.Scenes.Add("Both", world =>
        {
            world.CreateObject("Boot").AddComponent<Adcontrol>();
            world.CreateObject("Boot twin").AddComponent<Adcontrol>();
        });

        Load("Both");

        // The component created first wins; the twin's object is gone after the frames have run.
        Assert.Null(_host.World.Find("Boot twin"));
        Assert.Single(FacadeTest.Lines(_scope.Log), l => l == "POMIManager init");
        // One line for each of the three placements; a second start would add more.
        Assert.Equal(3, FacadeTest.Lines(_scope.Log).Count(l => l.StartsWith("isLoadAdvertment", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_boot_component_leaves_the_remote_refresh_to_the_host_even_with_a_server_set()
    {
        // With a server set, a missing refresh cannot be put down to a missing address.
        AdvertManager.ConfigServerUrl = "http://127.0.0.1:1/";

        Load("First");
        _host.RunFrames(10);

        Assert.True(POMIManager.m_ifInit);
        Assert.DoesNotContain(FacadeTest.Lines(_scope.Log), l => l.StartsWith("updateRemoteConfig", StringComparison.Ordinal));
        // The refresh could be logged by the facade or by the ad manager, so the lines of both
        // tags are searched.
        Assert.DoesNotContain(AdTest.Lines(_scope.Log, AdvertManager.TAG), l => l.StartsWith("updateRemoteConfig", StringComparison.Ordinal));
    }
}
