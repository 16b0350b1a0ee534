/*
 * Runs the PomiAbout panel and its PomiShare component in a headless world and reads the effect of
 * each button from recorded bridge calls, a recording launcher and the panel's own texts. The
 * constructor fills the static Platform with strings, a version and the launcher before a panel
 * exists. Place then builds the panel from its template and runs one frame, after which the tests
 * click by invoking onClick. Tests that need another language or another privacy or feedback
 * address set it before they call Place.
 */
using Throng.Platform;

namespace Throng.Sdk.Tests.Facade;

public sealed class PanelTests : IDisposable
{
    private readonly PlatformScope _scope = FacadeTest.Scope();
    private readonly HeadlessHost _host = new();
    private readonly RecordingLauncher _launcher = new();

    public PanelTests()
    {
        // The cast relies on the scope having installed the in-memory text source, so _scope must
        // be created first; field initializers run before this constructor body.
        var text = (MemoryShippedText)Platform.Platform.Text;
        // Each line holds a key, the English text and the Chinese text, split by a bar: the key
        // Privacy gives "Privacy Policy" or "隐私政策".
        text.Resources[POMILocalization.RESOURCE_SDK_STRINGS] = "Privacy|Privacy Policy|隐私政策\nFeedback|Feedback|意见反馈\nShare|Share|分享\nClose|Close|关闭\nnobrowser|No browser could be opened.|无法打开浏览器。";
        text.Resources[POMILocalization.RESOURCE_GAME_STRINGS] = "appname|Throng|人潮";
        Platform.Platform.Device.Version = "2.4.1";
        Platform.Platform.Urls.Launcher = _launcher;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// One frame runs between creation and the return, so the components have been through their
    /// first frame before a test reads or clicks. PomiShare is looked up on the share button's
    /// object, not on the panel root.
    /// </summary>
    private (PomiAbout About, PomiShare Share) Place(string? shareSubject = "Play Throng", string? shareBody = "https://throng.example")
    {
        var root = _host.World.Instantiate(PomiAboutPanel.Create(shareSubject, shareBody));
        _host.RunFrames(1);
        var about = root.GetComponent<PomiAbout>()!;
        return (about, about.shareButton!.GetComponent<PomiShare>()!);
    }

    /// <summary>
    /// Calls the handlers directly, with no pointer input or hit test, so even a button on a hidden
    /// object could be clicked this way.
    /// </summary>
    private static void Click(Button? button) => button!.onClick.Invoke();

    [Fact]
    public void The_panel_shows_the_localized_name_the_version_and_labels_its_buttons()
    {
        // The language has to be set before init, and both before Place, for the labels to come
        // from the Chinese column.
        Platform.Platform.Device.LanguageOverride = SystemLanguage.ChineseSimplified;
        POMILocalization.init();

        var (about, _) = Place();

        Assert.Equal(("人潮", "2.4.1"), (about.appNameText!.text, about.appVersionText!.text));
        Assert.Equal(("隐私政策", "意见反馈"), (about.privacyButton!.GetComponentInChildren<Text>()!.text, about.feedbackButton!.GetComponentInChildren<Text>()!.text));
    }

    [Fact]
    public void A_never_configured_panel_opens_no_privacy_page_mails_feedback_and_shares_nothing()
    {
        // Builds the panel by hand instead of from the template, so that no subject, body or
        // address is handed to it.
        var root = _host.World.CreateObject("About");
        var about = root.AddComponent<PomiAbout>();
        // The four buttons are assigned after AddComponent but before the first frame, so the
        // panel has its references by the time that frame runs.
        foreach (var (name, assign) in new (string, Action<Button>)[]
                 {
                     ("Share", b => about.shareButton = b), ("Privacy", b => about.privacyButton = b),
                     ("Feedback", b => about.feedbackButton = b), ("Close", b => about.closeButton = b),
                 })
            assign(root.CreateChild(name).AddComponent<Button>());
        about.shareButton!.gameObject.AddComponent<PomiShare>();
        _host.RunFrames(1);

        Click(about.privacyButton);
        Click(about.feedbackButton);
        Click(about.shareButton);

        Assert.Empty(_launcher.Opened);
        // Unset values reach the bridge as null rather than as empty strings; the mail still gets
        // the default address and the localized subject.
        Assert.Equal([("mailString", new object?[] { null, PomiAbout.DEFAULT_FEEDBACK_ADDRESS, "Feedback", null }), ("shareString", new object?[] { null, null, null })],
            _scope.Bridge.Calls.Select(c => (c.Method, c.Args)));
        Assert.Contains("mailString subject Feedback body ", FacadeTest.Lines(_scope.Log));
        // The subject may appear in the log, but the mail address must stay out of it.
        Assert.DoesNotContain(FacadeTest.Lines(_scope.Log), l => l.Contains(PomiAbout.DEFAULT_FEEDBACK_ADDRESS, StringComparison.Ordinal));
    }

    [Fact]
    public void The_panel_template_opens_the_configured_privacy_page_and_shares_its_subject()
    {
        PomiAbout.PrivacyAddress = "https://example.org/throng/privacy";

        var (about, _) = Place();
        Click(about.privacyButton);
        Click(about.shareButton);

        Assert.Equal(["https://example.org/throng/privacy"], _launcher.Opened.Select(u => u.OriginalString));
        var share = Assert.Single(_scope.Bridge.CallsOf("shareString"));
        Assert.Equal([null, "Play Throng", "https://throng.example"], share.Args);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "No browser could be opened.")]
    public void The_panel_says_so_when_no_browser_takes_the_privacy_page(bool noBrowser, string note)
    {
        // With a browser the note stays empty; without one it shows the English text stored under
        // the key nobrowser.
        _launcher.NoBrowser = noBrowser;

        var (about, _) = Place();
        Click(about.privacyButton);

        Assert.Equal(note, about.noteText!.text);
    }

    [Fact]
    public void An_absent_subject_hides_the_share_button_and_a_later_subject_fills_it_without_showing_it()
    {
        var (about, share) = Place(shareSubject: null);
        Assert.False(about.shareButton!.gameObject.activeSelf);

        // Null for the privacy address leaves the default in m_privacy, while the forum address
        // given here is stored.
        about.setAboutParam("Later", null, null, "https://forum.example");

        // The share button was hidden when the panel started without a subject. Setting one later
        // fills PomiShare but does not activate the button again.
        Assert.False(about.shareButton.gameObject.activeSelf);
        Assert.Equal(("Later", null), (share.m_shareSubject, share.m_shareBody));
        Assert.Equal((PomiAbout.DEFAULT_PRIVACY_ADDRESS, "https://forum.example"), (about.m_privacy, about.m_bbs));
    }

    [Fact]
    public void An_empty_subject_keeps_the_share_button_and_empty_addresses_replace_the_stored_ones()
    {
        var (about, share) = Place();
        // Gives both addresses a value first, so that the next call has something to replace.
        about.setAboutParam("Play Throng", null, "https://example.org/privacy", "https://forum.example");

        // Empty differs from null: an empty subject keeps the button visible and is shared as "",
        // and empty addresses overwrite the stored ones, after which a click on privacy opens
        // nothing.
        about.setAboutParam("", "body", "", "");
        Click(about.shareButton);
        Click(about.privacyButton);

        Assert.True(about.shareButton!.gameObject.activeSelf);
        Assert.Equal([null, "", "body"], Assert.Single(_scope.Bridge.CallsOf("shareString")).Args);
        Assert.Equal(("", ""), (about.m_privacy, about.m_bbs));
        Assert.Empty(_launcher.Opened);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Feedback")]
    [InlineData(SystemLanguage.ChineseSimplified, "意见反馈")]
    public void The_feedback_mail_goes_to_the_configured_address_with_the_localized_subject(SystemLanguage language, string subject)
    {
        PomiAbout.FeedbackAddress = "help@example.org";
        Platform.Platform.Device.LanguageOverride = language;
        POMILocalization.init();

        // The subject is the label stored under the key Feedback, so it follows the language,
        // while the address comes from the static FeedbackAddress.
        Click(Place().About.feedbackButton);

        Assert.Equal([null, "help@example.org", subject, null], Assert.Single(_scope.Bridge.CallsOf("mailString")).Args);
    }

    [Fact]
    public void Close_hides_the_panel_object()
    {
        var (about, _) = Place();

        Click(about.closeButton);

        // The panel is deactivated and not destroyed, so its object can still be read after the
        // click.
        Assert.False(about.gameObject.activeSelf);
    }
}
