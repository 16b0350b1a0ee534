/*
 * Drives the win, game-over and menu screens by invoking their buttons and running simulated time,
 * then reads the wallet, the on-screen text and the simulated ad screen. A test calls Boot first,
 * since the other helpers work on the SDK it stores in _sdk. It then sets up the wallet or the
 * clock, loads a screen with Enter, and goes through a video with Watch, which either finishes it
 * or skips it. The waits are tied to the half-second ad latency: a screen gets longer than that
 * before its offer is checked.
 */
using Throng.Desktop.SimulatedAds;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.Facade;

/// <summary>
/// The videos that pay coins and runners, on the game's own screens over the SDK booted from the
/// shipped documents and the simulated networks: watched to the end, closed early, or failing to load.
/// </summary>
public sealed class RewardedOfferTests : IDisposable
{
    private BootedSdk? _sdk;

    public void Dispose() => _sdk?.Dispose();

    private BootedSdk Boot(params string[] failing)
    {
        // Latency and seed are fixed so the waits below hold from run to run. With no arguments
        // the failing set is empty and no network is told to fail.
        _sdk = new BootedSdk(new SimulatedAdSettings { LatencySeconds = 0.5, Seed = 5, FailingNetworks = failing.ToHashSet() }, scenes =>
        {
            scenes.Add(SceneNames.Menu, MenuScene.Build);
            scenes.Add(SceneNames.Game, GameScene.Build);
            scenes.Add(SceneNames.GameWin, GameWinScene.Build);
            scenes.Add(SceneNames.GameOver, GameOverScene.Build);
        });
        // Two seconds is four times the ad latency. The assertion stops the test here if the SDK
        // did not initialise, rather than at a missing button later.
        Run(2);
        Assert.True(POMIManager.m_ifInit);
        return _sdk;
    }

    private void Run(double seconds) => _sdk!.Run(seconds);

    private GameObject? Find(string name) => _sdk!.World.Find(name);

    /// <summary>
    /// Invokes the handler directly, without a pointer or a hit test. A hidden button is not found,
    /// so clicking one fails the test with a null reference.
    /// </summary>
    private void Click(string name) => Find(name)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>A plain find skips hidden objects, so what it finds is on screen.</summary>
    private bool Shown(string name) => Find(name) is not null;

    private string TextOf(string name) => Find(name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Runs 1.5 s after loading, three times the ad latency, so a video requested on entry has had
    /// time to arrive.
    /// </summary>
    private void Enter(string scene)
    {
        _sdk!.World.Scenes.Load(scene);
        Run(1.5);
    }

    /// <summary>Taps the button, then watches the video to its end and closes it, or skips it at once.</summary>
    private void Watch(string button, bool toTheEnd)
    {
        Click(button);
        Run(0.2);
        // The video has to be up within 0.2 s of the click. The kind is checked as well, because
        // an interstitial on screen would otherwise pass for the reward video.
        var video = _sdk!.Networks.Screen.FullScreen;
        Assert.NotNull(video);
        Assert.Equal(SimulatedAdKind.RewardedVideo, video.Kind);
        if (toTheEnd)
        {
            // Runs slightly past the video's length so that Close is accepted. The other branch
            // skips after just the 0.2 s above, long before a reward is due.
            Run(video.Duration + 0.2);
            Assert.True(_sdk!.Networks.Screen.Close());
        }
        else
            Assert.True(_sdk!.Networks.Screen.Skip());
        // Gives the screen time to react to the closing before the caller reads coins, texts and
        // buttons.
        Run(0.3);
    }

    /// <summary>
    /// Pays a winning run straight into the shared wallet, without playing one. As the totals below
    /// show, 20 saved with 2 stars pays 40 coins, and 10 saved with 1 star pays 20.
    /// </summary>
    private static void Won(int saved, int stars) => Wallet.Current.PayRun(new RunOutcome(Won: true, saved, stars));

    [Fact]
    public void The_win_screens_video_watched_to_the_end_triples_the_levels_coins_once()
    {
        Boot();
        Won(saved: 20, stars: 2);
        Enter(SceneNames.GameWin);
        Assert.Equal("+40", TextOf("RunCoins"));
        Assert.True(Shown("TripleButton"), "a loaded video shows the ×3 offer");
        Assert.Equal("▶ ×3 coins", Find("TripleButton")!.GetComponentInChildren<Text>()!.text);

        Watch("TripleButton", toTheEnd: true);
        // The run already paid 40, so the video adds the missing 80: 40 + 80 = 120.
        Assert.Equal(120, Wallet.Current.Coins);
        Assert.StartsWith("Tripled! +80", TextOf("TripleText"));
        Assert.False(Shown("TripleButton"));
        // Long enough for the coin texts to reach their final values and for another video to
        // load, so the button staying hidden means the offer is spent, not that no video is ready.
        Run(2);
        Assert.Equal("+120", TextOf("RunCoins"));
        Assert.Equal("120", TextOf("CoinBalance"));
        Assert.False(Shown("TripleButton"), "the same win is tripled once");
        Assert.Contains(_sdk!.Scope.Bridge.EventNames, e => e == "ADSHOW_" + TripleCoinsOffer.PLACEMENT + "_show");
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_says_so_and_the_offer_comes_back()
    {
        Boot();
        Won(saved: 20, stars: 2);
        Enter(SceneNames.GameWin);

        Watch("TripleButton", toTheEnd: false);
        // The 40 coins are the run's own pay; the skipped video added nothing.
        Assert.Equal(40, Wallet.Current.Coins);
        Assert.StartsWith("Closed early: no reward.", TextOf("ToastText"));
        // Outlasts the ad latency, so the replacement video can load and bring the button back.
        Run(1.5);
        Assert.True(Shown("TripleButton"), "a fresh video is loaded for another try");
        Assert.Equal("", TextOf("TripleText"));
        // The earlier skip does not use up the offer: this second try still pays the full 80.
        Watch("TripleButton", toTheEnd: true);
        Assert.Equal(120, Wallet.Current.Coins);
    }

    [Fact]
    public void Videos_that_fail_to_load_hide_their_buttons_and_pay_nothing()
    {
        Boot(SimulatedAdSettings.AllNetworks);
        Won(saved: 20, stars: 2);
        Enter(SceneNames.GameWin);
        // Further time for late loads or retries, so the hidden button is not just a matter of
        // looking too early.
        Run(3);
        Assert.False(Shown("TripleButton"));
        Assert.Null(_sdk!.Networks.Screen.FullScreen);

        Enter(SceneNames.GameOver);
        Run(3);
        Assert.False(Shown("BoostButton"));
        Assert.True(Shown("HintButton"), "the hint keeps its button and says when there is no video");
        // With the boost button hidden, the hint button takes the full width of the row. The loss
        // test checks the other case, where both share it.
        Assert.Equal(Find("VideoRow")!.GetComponent<RectTransform>()!.sizeDelta.X, Find("HintButton")!.GetComponent<RectTransform>()!.sizeDelta.X);
        Assert.Equal(40, Wallet.Current.Coins);
    }

    [Fact]
    public void The_loss_screens_video_gives_the_next_run_five_more_runners()
    {
        Boot();
        // A lost run with nobody saved and no stars still pays LOSS_COINS, which the screen shows
        // below.
        Wallet.Current.PayRun(new RunOutcome(Won: false, 0, 0));
        Enter(SceneNames.GameOver);
        Assert.Equal("+" + CoinRule.LOSS_COINS, TextOf("RunCoins"));
        Assert.True(Shown("BoostButton"));
        Assert.True(Shown("HintButton"));
        // With both buttons present each gets less than half of the row, which leaves room for a
        // gap.
        Assert.True(Find("HintButton")!.GetComponent<RectTransform>()!.sizeDelta.X < Find("VideoRow")!.GetComponent<RectTransform>()!.sizeDelta.X / 2);

        Watch("BoostButton", toTheEnd: false);
        Assert.Equal(0, Wallet.Current.PendingBoost);
        Assert.StartsWith("Closed early", TextOf("ToastText"));

        Run(1.5);
        Watch("BoostButton", toTheEnd: true);
        Assert.Equal(Wallet.BOOST_RUNNERS, Wallet.Current.PendingBoost);
        Assert.False(Shown("BoostButton"));
        Assert.StartsWith("Your next run starts", TextOf("ToastText"));

        // Starting a run uses up the boost: the crowd begins with its usual one runner plus
        // BOOST_RUNNERS, and the pending count drops to zero so the following run does not get it
        // again.
        Enter(SceneNames.Game);
        Assert.Equal(1 + Wallet.BOOST_RUNNERS, Find("GameManager")!.GetComponent<GameManager2>()!.recount);
        Assert.Equal(0, Wallet.Current.PendingBoost);
    }

    [Fact]
    public void The_daily_reward_is_offered_on_a_new_day_doubled_by_a_video_and_not_again_that_day()
    {
        Boot();
        Enter(SceneNames.Menu);
        Assert.True(Shown("PlayButton"));
        // No reward is offered on the day of the first boot; the clock has to reach another day.
        Assert.False(Shown(DailyRewardPanel.NAME));

        _sdk!.Clock.Advance(TimeSpan.FromDays(1));
        Enter(SceneNames.Menu);
        Assert.True(Shown(DailyRewardPanel.NAME));
        Watch("DailyDoubleButton", toTheEnd: false);
        Assert.Equal(0, Wallet.Current.Coins);
        Assert.True(Shown(DailyRewardPanel.NAME), "a skipped video leaves the plain reward to collect");
        Assert.StartsWith("Closed early", TextOf("DailyMessage"));

        Run(1.5);
        Watch("DailyDoubleButton", toTheEnd: true);
        // The doubled reward replaces the plain one. Were both paid, the total would be three
        // times DAILY_COINS.
        Assert.Equal(2 * Wallet.DAILY_COINS, Wallet.Current.Coins);
        Assert.False(Shown(DailyRewardPanel.NAME));

        Enter(SceneNames.Menu);
        Assert.False(Shown(DailyRewardPanel.NAME));
        // Turning the clock back gives a date different from the last claim but earlier, and that
        // must not count as a new day.
        _sdk!.Clock.Advance(TimeSpan.FromDays(-3));
        Enter(SceneNames.Menu);
        Assert.False(Shown(DailyRewardPanel.NAME));
        Assert.Equal(2 * Wallet.DAILY_COINS, Wallet.Current.Coins);
    }

    [Fact]
    public void The_shipped_pacing_still_shows_the_first_interstitial_at_the_fourth_win_with_the_coin_videos_watched()
    {
        Boot();
        var host = Find("Adcontrol")!;
        var shownAfter = new List<int>();
        for (var win = 1; win <= 5; win++)
        {
            var level = win + 1;
            POMIManager.levelStart(host, (level - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), level - 1, "0");
            Run(1.5);
            // Counting before and after the report ties a trigger to this particular win.
            var before = _sdk!.Scope.Bridge.EventNames.Count(e => e == "iner_trigger");
            Won(saved: 10, stars: 1);
            POMIManager.levelSuccess(host, level.ToString(System.Globalization.CultureInfo.InvariantCulture), level, null, "0", true);
            if (_sdk!.Scope.Bridge.EventNames.Count(e => e == "iner_trigger") > before) shownAfter.Add(win);
            // An interstitial has to be gone before the win screen, because Watch expects the
            // full-screen ad to be a rewarded video.
            if (_sdk!.Networks.Screen.FullScreen is not null) _sdk!.Networks.Screen.Skip();
            Enter(SceneNames.GameWin);
            Assert.True(Shown("TripleButton"));
            Watch("TripleButton", toTheEnd: true);
            // More than the cooling time between wins, as a played level takes.
            _sdk!.Clock.Advance(TimeSpan.FromSeconds(31));
        }
        // Five wins are played, so this also shows that the fifth does not trigger another
        // interstitial straight after the fourth.
        Assert.Equal([4], shownAfter);
        // Each win pays 20 and its video raises that to 60, so five wins make 300.
        Assert.Equal(5 * 3 * 20, Wallet.Current.Coins);
    }
}
