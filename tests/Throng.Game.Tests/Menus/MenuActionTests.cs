/*
 * Drives the menu and splash buttons through a headless MenuWorld and checks what leaves the game:
 * opened addresses, calls to Java, or the about panel. The constructor registers the scenes; a
 * test enters a screen, clicks by object name, then reads the recording launcher, the Java call
 * list or the log. Share ends later in the frame than its press, so ShareProbe watches it from
 * inside that frame.
 */
using Throng.Platform;

namespace Throng.Game.Tests.Menus;

using Platform = Throng.Platform.Platform;

public sealed class MenuActionTests : IDisposable
{
    /// <summary>
    /// Must stay above _game: field initialisers run in textual order, and MenuWorld's constructor
    /// already writes to the static Platform services.
    /// </summary>
    private readonly PlatformScope _scope = new();
    private readonly MenuWorld _game = new();

    public MenuActionTests() => GameScenes.Register(_game.Scenes);

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("RateButton", "https://play.example/rate?id=throng")]
    [InlineData("MoreGamesButton", "https://play.example/more")]
    public void Rate_and_more_games_open_the_addresses_the_screen_set(string button, string expected)
    {
        _game.Enter(SceneNames.Menu);
        var menu = _game.World.FindFirst<MenuManager>()!;
        // Set after Enter, whose frame has already built and started the menu, so these values
        // replace the defaults.
        menu.RateUsUrl = "https://play.example/rate?id=throng";
        menu.MoreGamesURL = "https://play.example/more";

        _game.Click(button);

        // Comparing the whole list also proves that the other button's address was not opened.
        Assert.Equal([new Uri(expected)], _game.Launcher.Opened);
        Assert.Equal(SceneNames.Menu, _game.Scenes.ActiveName);
    }

    [Fact]
    public void The_menu_links_default_to_the_product_addresses()
    {
        _game.Enter(SceneNames.Menu);

        _game.Click("RateButton");
        _game.Click("MoreGamesButton");

        Assert.Equal([new Uri(GameLinks.RateUsUrl), new Uri(GameLinks.MoreGamesUrl)], _game.Launcher.Opened);
    }

    [Fact]
    public void The_splash_credit_opens_the_studio_page()
    {
        _game.Enter(SceneNames.Splash);

        _game.Click("CreditButton");

        Assert.Equal([new Uri(GameLinks.AuthorPageUrl)], _game.Launcher.Opened);
    }

    [Fact]
    public void Share_hands_a_plain_text_send_intent_to_the_activity_through_a_share_via_chooser()
    {
        var java = new RecordingJava();
        _game.Enter(SceneNames.Menu);
        var menu = _game.World.FindFirst<MenuManager>()!;
        menu.ShareLink = "https://play.example/throng";

        _game.Click("ShareButton");

        // Arguments become text, with Java objects given fixed names, so the calls compare by
        // value and in order.
        var calls = java.Calls.Select(c => (c.Target, c.Method, Args: string.Join(", ", c.Args.Select(Describe(java))))).ToArray();
        Assert.Equal(
            [
                ("intent0", "new", ""),
                ("intent0", "setAction", "field:ACTION_SEND"),
                ("intent0", "setType", "text/plain"),
                ("intent0", "putExtra", "field:EXTRA_SUBJECT, Install this amazing Game"),
                ("intent0", "putExtra", "field:EXTRA_TEXT, https://play.example/throng"),
                ("Player", "get currentActivity", ""),
                ("Intent", "createChooser", "the intent, Share Via"),
                ("intent1", "new", ""),
                ("activity", "startActivity", "the chooser"),
            ],
            calls);
    }

    [Fact]
    public void Share_waits_for_the_end_of_the_frame_the_button_was_pressed_in()
    {
        var java = new RecordingJava();
        _game.Enter(SceneNames.Menu);
        var probe = _game.World.CreateObject("Probe").AddComponent<ShareProbe>();
        probe.Menu = _game.World.FindFirst<MenuManager>();
        probe.Calls = java.Calls;

        _game.Host.RunFrames(1);

        // CallsSeenLate starts at -1, so 0 proves both that LateUpdate ran and that nothing had
        // reached Java by then; the next assertion finds the call once the frame is over.
        Assert.Equal(0, probe.CallsSeenLate);
        Assert.Contains(java.Calls, c => c.Method == AndroidIntent.START_ACTIVITY);
    }

    [Fact]
    public void Share_where_Android_is_missing_warns_and_the_menu_goes_on()
    {
        _game.Enter(SceneNames.Menu);

        // No RecordingJava is created in this test, so share finds no activity; the rate click
        // after it shows that the menu still responds.
        _game.Click("ShareButton");
        _game.Click("RateButton");

        Assert.Contains(_game.Log.Entries, e => e.Severity == Severity.Warning && e.Line.Contains("no foreground activity"));
        Assert.Single(_game.Launcher.Opened);
    }

    [Fact]
    public void The_about_button_opens_the_sdk_panel_again_after_it_was_closed()
    {
        _game.Enter(SceneNames.Menu);

        _game.Click("AboutButton");
        // The reference is kept because a plain Find skips hidden objects and could not return the
        // closed panel.
        var panel = _game.World.Find("PomiAboutPanel");
        Assert.NotNull(panel);
        _game.Click("CloseButton");
        Assert.False(panel.activeSelf);
        _game.Click("AboutButton");

        Assert.True(panel.activeSelf);
        // One root of this name means the second click showed the same panel again instead of
        // building another.
        Assert.Single(_game.World.Roots(), r => r.name == "PomiAboutPanel");
    }

    /// <summary>
    /// The chooser arm must come before the general JavaObject arm, which would otherwise name the
    /// chooser "the intent".
    /// </summary>
    private static Func<object?, string> Describe(RecordingJava java) => arg => arg switch
    {
        null => "null",
        JavaObject o when java.Chooser.Contains(o) => "the chooser",
        JavaObject => "the intent",
        _ => arg.ToString()!,
    };

    /// <summary>Presses share in one frame's Update and counts, later in that frame, what had reached Java.</summary>
    private sealed class ShareProbe : Behaviour
    {
        public MenuManager? Menu;
        public List<JavaCall> Calls = [];
        public int CallsSeenLate = -1;

        protected override void Update()
        {
            // LateUpdate makes the value non-negative, so share is pressed in the probe's first
            // frame only.
            if (CallsSeenLate < 0) Menu!.OnAndroidTextSharingClick();
        }

        protected override void LateUpdate()
        {
            if (CallsSeenLate < 0) CallsSeenLate = Calls.Count;
        }
    }
}
