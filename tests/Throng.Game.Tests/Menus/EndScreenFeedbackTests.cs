/*
 * Checks what the screens around a run tell the player. The tests record a result in RunResults or
 * change a setting, enter the scene through MenuWorld, and read the texts and objects it builds.
 * The result has to be recorded before the scene is entered, as the screen takes its content from
 * it.
 */
using Throng.Game.Tests.Feedback;
using Throng.Platform;

namespace Throng.Game.Tests.Menus;

using Platform = Throng.Platform.Platform;

/// <summary>The win and loss screens' account of the run, the menu's sound switch and its toast.</summary>
public sealed class EndScreenFeedbackTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    /// <summary>
    /// Fields are initialised in the order they are written, so the platform scope exists before
    /// the menu world, and the constructor body then registers the scenes in it.
    /// </summary>
    private readonly MenuWorld _game = new();

    public EndScreenFeedbackTests() => GameScenes.Register(_game.Scenes);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_win_screen_shows_the_level_the_stars_saved_against_needed_and_the_best()
    {
        // Of 14 runners 7 are needed. The second win saves only 9, so the screen shows 9 as the
        // latest result and keeps 12 as the best.
        RunResults.RecordWin(6, 12, 14);
        RunResults.RecordWin(6, 9, 14);
        _game.Enter(SceneNames.GameWin);

        Assert.Equal("Level 6", _game.TextOf("ResultLevel"));
        Assert.Equal("Saved 9 / 7 needed", _game.TextOf("ResultSaved"));
        Assert.Equal("Best 12", _game.TextOf("ResultBest"));
        var stars = Enumerable.Range(0, 3).Select(i => _game.World.Find("Star" + i)!.GetComponent<Text>()!.color).ToList();
        // 9 saved of 14 earns one star out of three.
        Assert.Equal([WinResultView.EarnedStar, WinResultView.MissedStar, WinResultView.MissedStar], stars);
        Assert.Equal("Awesome!", _game.TextOf("Awesome"));
    }

    [Fact]
    public void A_win_screen_with_no_win_recorded_shows_no_result()
    {
        _game.Enter(SceneNames.GameWin);
        Assert.Null(_game.World.Find("Result"));
        // The screen still offers a way on when there is nothing to report.
        Assert.NotNull(_game.World.Find("ContinueButton"));
    }

    [Theory]
    [InlineData(LossReason.EveryRunnerLost, "Every runner was lost!")]
    [InlineData(LossReason.TooFewAtFinish, "Too few runners\nreached the finish.")]
    public void The_loss_screen_says_why_and_keeps_its_note(LossReason reason, string headline)
    {
        // Installed before the scene is entered, so that the sound the screen plays on opening is
        // recorded.
        var sounds = RecordingSounds.Install();
        RunResults.RecordLoss(reason);
        _game.Enter(SceneNames.GameOver);

        Assert.Equal(headline, _game.TextOf("LossReason"));
        Assert.StartsWith("Keep at least half", _game.TextOf("NeedMore"));
        Assert.Equal([SoundEffect.Loss], sounds.Played);
    }

    [Fact]
    public void The_sound_switch_is_kept_in_the_preference_store_across_screens()
    {
        _game.Enter(SceneNames.Menu);
        Assert.Equal("Sound: On", _game.TextOf("SoundButton"));

        _game.Click("SoundButton");
        Assert.Equal("Sound: Off", _game.TextOf("SoundButton"));
        // The fallback is 1, so reading 0 proves that the switch really wrote its value.
        Assert.Equal(0, Platform.Preferences.GetInt(GameSounds.PREFERENCE_KEY, 1));

        // Leaving for another scene and coming back builds the menu again, so the label must come
        // from the stored setting.
        _game.Enter(SceneNames.Arena);
        _game.Enter(SceneNames.Menu);
        Assert.Equal("Sound: Off", _game.TextOf("SoundButton"));
        _game.Click("SoundButton");
        Assert.True(GameSounds.Enabled);
    }

    /// <summary>
    /// Both buttons share the same handling of a browser that will not open.
    /// </summary>
    [Theory]
    [InlineData("RateButton")]
    [InlineData("MoreGamesButton")]
    public void A_link_no_browser_takes_raises_a_toast_that_goes_away(string button)
    {
        _game.Enter(SceneNames.Menu);
        var toast = _game.World.FindFirst<Toast>()!;
        Assert.False(toast.IsShowing);

        // Set after the scene is entered but before the click, since the click is what tries to
        // open the link.
        _game.Launcher.NoBrowser = true;
        _game.Click(button);
        Assert.True(toast.IsShowing);
        Assert.Equal("No browser could be opened.", _game.TextOf("ToastText"));

        // Just past the toast's display time, so it must have hidden itself without further input.
        _game.Host.RunSeconds(Toast.SECONDS + 0.1f);
        Assert.False(toast.IsShowing);
    }

    [Fact]
    public void A_link_the_browser_takes_raises_no_toast()
    {
        _game.Enter(SceneNames.Menu);
        _game.Click("RateButton");
        Assert.False(_game.World.FindFirst<Toast>()!.IsShowing);
        // The link was opened once, so the missing toast is not due to a click that did nothing.
        Assert.Single(_game.Launcher.Opened);
    }
}
