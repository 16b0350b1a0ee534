using Throng.Desktop.SimulatedAds;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Facade;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The game's own screens reaching the banner and the rewarded video: the SDK booted from the shipped
/// documents over the simulated networks, the real scenes loaded after it, the player's taps made on
/// the scene's buttons.
/// </summary>
[Collection("Platform")]
public sealed class GameAdWiringTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly string _data = Directory.CreateTempSubdirectory("throng-wiring-").FullName;
    private readonly MemoryLogSink _log = Platform.Reset();
    private readonly ManualClock _clock = (ManualClock)Platform.Clock;
    private readonly World _world = new();
    private SimulatedAdNetworks _networks = null!;

    public GameAdWiringTests()
    {
        SdkState.Reset();
        _clock.NowTicks = new DateTime(2026, 6, 1, 9, 0, 0).Ticks;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Platform.Text = new FolderShippedText(Path.Combine(assets, "Resources"), Path.Combine(assets, "StreamingAssets"));
        Platform.Device.PersistentDataPath = _data;
        Platform.Device.LanguageOverride = SystemLanguage.English;
    }

    public void Dispose() => Directory.Delete(_data, true);

    private void Boot(double fillRate = 1)
    {
        _networks = new SimulatedAdNetworks(new SimulatedAdSettings { LatencySeconds = 0.5, FillRate = fillRate, Seed = 5 });
        _networks.Install();
        _world.Scenes.Add("Boot", world => world.CreateObject("Adcontrol").AddComponent<Adcontrol>());
        _world.Scenes.Add(SceneNames.Game, GameScene.Build);
        _world.Scenes.Add(SceneNames.GameOver, GameOverScene.Build);
        _world.Scenes.Add(SceneNames.Menu, MenuScene.Build);
        _world.Scenes.Load(0);
        Run(2);
        Assert.True(POMIManager.m_ifInit);
    }

    private void Run(double seconds)
    {
        for (var t = 0.0; t < seconds; t += Step)
        {
            _clock.NowTicks += (long)(Step * TimeSpan.TicksPerSecond);
            _networks.Step(Step);
            _world.Frame(Step);
        }
    }

    private void Click(string buttonName) => _world.Find(buttonName)!.GetComponent<Button>()!.onClick.Invoke();

    private static string Prompt => POMILocalization.getString(HintOffer.PROMPT_TEXT);

    private string HintText => _world.Find("HintText")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_run_puts_the_banner_up_once_its_load_completes_and_leaving_the_run_takes_it_down()
    {
        Boot();
        Assert.Empty(_networks.Screen.Banners);

        _world.Scenes.Load(SceneNames.Game);
        Run(2);
        var banner = Assert.Single(_networks.Screen.Banners);
        Assert.Equal(SimulatedBannerPosition.Bottom, banner.Position);

        _world.Scenes.Load(SceneNames.Menu);
        Run(1);
        Assert.Empty(_networks.Screen.Banners);

        _world.Scenes.Load(SceneNames.Game);
        Run(2);
        Assert.Single(_networks.Screen.Banners);
    }

    [Fact]
    public void A_watched_hint_video_shows_the_hint_and_a_skipped_one_shows_nothing()
    {
        Boot();
        _world.Scenes.Load(SceneNames.GameOver);
        Run(2);
        Assert.Equal("Get a hint", _world.Find("HintButton")!.GetComponentInChildren<Text>()!.text);
        Assert.StartsWith("Watch a short video", HintText);

        Click("HintButton");
        Run(0.2);
        var video = _networks.Screen.FullScreen;
        Assert.NotNull(video);
        Assert.Equal(SimulatedAdKind.RewardedVideo, video.Kind);
        Assert.Equal(Prompt, HintText);

        Assert.True(_networks.Screen.Skip());
        Run(0.5);
        Assert.Equal(Prompt, HintText);

        Run(2);
        Click("HintButton");
        Run(0.2);
        Run(_networks.Screen.FullScreen!.Duration + 0.2);
        Assert.True(_networks.Screen.Close());
        Run(0.5);
        Assert.Equal(POMILocalization.getString(HintOffer.HINT_TEXT), HintText);
        Assert.StartsWith("Free every captive you pass", HintText);
    }

    [Fact]
    public void With_no_video_to_be_had_the_hint_button_says_so()
    {
        Boot(fillRate: 0);
        _world.Scenes.Load(SceneNames.GameOver);
        Run(2);

        Click("HintButton");
        Run(0.2);
        Assert.Null(_networks.Screen.FullScreen);
        Assert.Equal(POMILocalization.getString(HintOffer.NO_VIDEO_TEXT), HintText);
        Assert.StartsWith("No video right now", HintText);
    }
}
