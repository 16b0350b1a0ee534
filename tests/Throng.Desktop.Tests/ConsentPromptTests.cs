/*
 * Walks the consent prompt through a headless copy of the game. Each test gets its own platform
 * scope, data folder, DesktopBoot, world and host, built in that order by the field initialisers
 * and the constructor. The tests load scene 0, let the host run frames, then read the world, the
 * ad requests and the stored preference. One path answers by tapping buttons, the other sets the
 * answer for the run before the first scene loads.
 */
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests;

using Platform = Throng.Platform.Platform;

/// <summary>
/// The consent prompt as a player meets it in the game the desktop wires: at the first start over
/// the splash, which waits for the answer; afterwards from About, showing the answer given.
/// </summary>
public sealed class ConsentPromptTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _data = new("throng-consent-");
    private readonly DesktopBoot _boot;
    private readonly World _world;
    private readonly HeadlessHost _host;

    public ConsentPromptTests()
    {
        _boot = new DesktopBoot(new DesktopOptions
        {
            DataDir = _data.Path, AdLatencySeconds = 0.2, Seed = 7, Language = SystemLanguage.English, Headless = true, Fast = true,
        });
        POMIConsent.installProvider(new PomiConsentPrompt());
        _world = new World(Platform.Random);
        GameScenes.Register(_world.Scenes);
        _host = new HeadlessHost(_world).With(_boot.Ads);
    }

    public void Dispose()
    {
        // The boot goes before the temporary folder because that folder is its DataDir.
        _boot.Dispose();
        _data.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Single throws unless exactly one button carries this exact label, so a second button with
    /// the same text would break the tests.
    /// </summary>
    private Button ButtonLabelled(string text) => _world.FindAll<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == text);

    private void Tap(Button button)
    {
        // Tapping the middle of the screen rectangle goes through the host instead of invoking
        // onClick; the two frames afterwards let the result of the tap take effect.
        var rect = button.GetScreenRect();
        _host.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        _host.RunFrames(2);
    }

    [Fact]
    public void The_first_start_asks_before_the_menu_and_About_asks_again_with_the_answer_given()
    {
        _world.Scenes.Load(0);
        // The other test reaches the menu within 2 seconds, so still being on the splash after 3
        // shows that it waits.
        _host.RunSeconds(3);

        Assert.Equal(SceneNames.Splash, _world.Scenes.ActiveName);
        Assert.NotNull(_world.Find(PomiConsentPanel.NAME));
        Assert.Empty(_boot.Ads.Requests);
        Assert.False(_boot.Ads.AdMob.Initialized);

        Tap(ButtonLabelled("Non-personalised ads"));

        Assert.True(_host.RunUntil(() => _world.Scenes.ActiveName == SceneNames.Menu, 2), "the menu never came after the answer");
        Assert.Null(_world.Find(PomiConsentPanel.NAME));
        Assert.Equal(POMIConsent.CONSENT_DENIED, POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT));
        _host.RunSeconds(1);
        // Assert.All passes on an empty list, so there must be requests before their marks are
        // checked.
        Assert.NotEmpty(_boot.Ads.Requests);
        Assert.All(_boot.Ads.Requests, r => Assert.True(r.NonPersonalized));

        Tap(ButtonLabelled("About"));
        Tap(ButtonLabelled("Ad choices"));
        Assert.Contains(_world.FindAll<Text>(), t => t.text == "Your choice now: non-personalised ads");
        Tap(ButtonLabelled("Personalised ads"));

        Assert.Equal(ConsentState.Granted, POMIConsent.state);
        Assert.Null(_world.Find(PomiConsentPanel.NAME));
        Assert.Equal(SceneNames.Menu, _world.Scenes.ActiveName);
    }

    [Fact]
    public void The_consent_flag_answers_for_the_run_without_a_prompt()
    {
        var options = new DesktopCommandLine().Parse(["--consent", "denied"]);
        Assert.Equal(ConsentState.Denied, options.Consent);
        // Without the flag Consent is null, which keeps "not given" apart from Denied.
        Assert.Null(new DesktopCommandLine().Parse([]).Consent);
        Assert.Throws<ArgumentException>(() => new DesktopCommandLine().Parse(["--consent", "maybe"]));

        POMIConsent.setForRun(ConsentState.Granted);
        _world.Scenes.Load(0);

        Assert.True(_host.RunUntil(() => _world.Scenes.ActiveName == SceneNames.Menu, 2));
        Assert.Null(_world.Find(PomiConsentPanel.NAME));
        // setForRun holds for this run alone: nothing reaches the stored preference.
        Assert.Null(POMIUtil.getPreferenceString(POMIUtil.PREFERENCE_TAG_CONSENT));
    }
}
