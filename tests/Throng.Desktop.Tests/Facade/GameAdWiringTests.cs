/*
 * Loads the game's real scenes on a booted SDK and checks what the player sees of banners and hint
 * videos. Every test starts with Boot, loads a scene by name, and alternates clicks with Run so
 * that loads and callbacks can complete. Results are read from the simulated screen and from the
 * HintText label. A fill rate of 0 covers the case where no video is available.
 */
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
public sealed class GameAdWiringTests : IDisposable
{
    /// <summary>
    /// Each test boots for itself because the fill rate differs; the helpers below dereference this
    /// field, so Boot has to come first.
    /// </summary>
    private BootedSdk? _sdk;

    public void Dispose() => _sdk?.Dispose();

    private void Boot(double fillRate = 1)
    {
        // The game scenes are added behind the Boot scene, which keeps index 0 and is the one the
        // BootedSdk constructor loads.
        _sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, FillRate = fillRate, Seed = 5 }, scenes =>
        {
            scenes.Add(SceneNames.Game, GameScene.Build);
            scenes.Add(SceneNames.GameOver, GameOverScene.Build);
            scenes.Add(SceneNames.Menu, MenuScene.Build);
        });
        Run(2);
        Assert.True(POMIManager.m_ifInit);
    }

    private void Run(double seconds) => _sdk!.Run(seconds);

    /// <summary>
    /// Invokes the button's handler directly, so position and visibility play no part; a missing
    /// button throws.
    /// </summary>
    private void Click(string buttonName) => _sdk!.World.Find(buttonName)!.GetComponent<Button>()!.onClick.Invoke();

    private static string Prompt => POMILocalization.getString(HintOffer.PROMPT_TEXT);

    private string HintText => _sdk!.World.Find("HintText")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_run_puts_the_banner_up_once_its_load_completes_and_leaving_the_run_takes_it_down()
    {
        Boot();
        Assert.Empty(_sdk!.Networks.Screen.Banners);

        _sdk!.World.Scenes.Load(SceneNames.Game);
        // Two seconds cover the 0.5 seconds of load latency, after which exactly one banner must
        // be up.
        Run(2);
        var banner = Assert.Single(_sdk!.Networks.Screen.Banners);
        Assert.Equal(SimulatedBannerPosition.Bottom, banner.Position);

        _sdk!.World.Scenes.Load(SceneNames.Menu);
        Run(1);
        Assert.Empty(_sdk!.Networks.Screen.Banners);

        // A second run checks that taking the banner down does not prevent it from coming back.
        _sdk!.World.Scenes.Load(SceneNames.Game);
        Run(2);
        Assert.Single(_sdk!.Networks.Screen.Banners);
    }

    [Fact]
    public void A_watched_hint_video_shows_the_levels_own_hint_and_a_skipped_one_asks_for_the_whole_video()
    {
        Boot();
        _sdk!.World.Scenes.Load(SceneNames.GameOver);
        Run(2);
        Assert.Equal("Get a hint", _sdk!.World.Find("HintButton")!.GetComponentInChildren<Text>()!.text);
        Assert.StartsWith("Watch a short video", HintText);

        Click("HintButton");
        Run(0.2);
        var video = _sdk!.Networks.Screen.FullScreen;
        Assert.NotNull(video);
        Assert.Equal(SimulatedAdKind.RewardedVideo, video.Kind);
        Assert.Equal(Prompt, HintText);

        // Skipping ends the video before its full length, so the player is asked to watch it all
        // and gets no hint.
        Assert.True(_sdk!.Networks.Screen.Skip());
        Run(0.5);
        Assert.Equal(POMILocalization.getString(HintOffer.WATCH_WHOLE_TEXT), HintText);
        Assert.StartsWith("Watch the whole video", HintText);

        // This leaves time for another video to load before the second click.
        Run(2);
        Click("HintButton");
        Run(0.2);
        // The run has to outlast the video's own duration for the hint to be earned; 0.2 seconds
        // are added as a margin.
        Run(_sdk!.Networks.Screen.FullScreen!.Duration + 0.2);
        Assert.True(_sdk!.Networks.Screen.Close());
        Run(0.5);
        // No loss was recorded here, so the level's hint stands alone, without a first line about
        // how the run ended.
        Assert.Equal(LevelCatalog.HintFor(0), HintText);
        Assert.NotEqual(POMILocalization.getString(HintOffer.HINT_TEXT), HintText);
    }

    /// <summary>
    /// The cause is named only when every runner was lost. For Fell and TooFewAtFinish the reason
    /// alone picks the sentence, so Laser and Rotator leave no trace in the text.
    /// </summary>
    [Theory]
    [InlineData(LossReason.EveryRunnerLost, LossCause.Hammer, "The hammers took most of your runners.")]
    [InlineData(LossReason.EveryRunnerLost, LossCause.RedGate, "Red gates took most of your runners.")]
    [InlineData(LossReason.Fell, LossCause.Laser, "Your last runners fell off the road.")]
    [InlineData(LossReason.TooFewAtFinish, LossCause.Rotator, "Too few runners reached the finish.")]
    public void A_watched_hint_says_first_what_ended_the_run_then_the_levels_hint(LossReason reason, LossCause cause, string ending)
    {
        Boot();
        // The loss is recorded before the GameOver scene loads, so it is there however early the
        // scene reads it.
        RunResults.RecordLoss(reason, cause);
        _sdk!.World.Scenes.Load(SceneNames.GameOver);
        Run(2);

        Click("HintButton");
        Run(0.2);
        Run(_sdk!.Networks.Screen.FullScreen!.Duration + 0.2);
        Assert.True(_sdk!.Networks.Screen.Close());
        Run(0.5);

        Assert.Equal(ending + "\n" + LevelCatalog.HintFor(0), HintText);
    }

    [Fact]
    public void With_no_video_to_be_had_the_hint_button_says_so()
    {
        // With a fill rate of 0 no request brings an advert, so the click has to change the text
        // without opening anything on the screen.
        Boot(fillRate: 0);
        _sdk!.World.Scenes.Load(SceneNames.GameOver);
        Run(2);

        Click("HintButton");
        Run(0.2);
        Assert.Null(_sdk!.Networks.Screen.FullScreen);
        Assert.Equal(POMILocalization.getString(HintOffer.NO_VIDEO_TEXT), HintText);
        Assert.StartsWith("No video right now", HintText);
    }
}
