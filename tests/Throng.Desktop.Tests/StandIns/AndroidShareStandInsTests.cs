using Throng.Desktop.StandIns;
using Throng.Game;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.StandIns;

using Platform = Throng.Platform.Platform;

public sealed class AndroidShareStandInsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the platform scope
    /// stands before Platform.Current is touched.
    /// </summary>
    private readonly PlatformScope _scope = new();
    private readonly DesktopNotices _notices = new();
    private readonly RecordingClipboard _clipboard = new();
    private readonly HeadlessHost _host = new();
    private readonly MenuManager _menu;

    public AndroidShareStandInsTests()
    {
        var text = new MemoryShippedText();
        // One row per line, as key, English, Chinese; the notice expected after a share is the
        // second column of "sharecopied".
        text.Resources[POMILocalization.RESOURCE_SDK_STRINGS] = "sharecopied|Copied to the clipboard|已复制到剪贴板\nsharenoclipboard|Sharing is not available here|此设备暂不支持分享";
        Platform.Current.Text = text;
        POMILocalization.init();
        var bridge = PublisherBridgeStandIn.Register(_notices);
        bridge.Clipboard = _clipboard;
        AndroidShareStandIns.Register(bridge);
        _host.World.Scenes.Add("Menu", world => world.CreateObject("Menu").AddComponent<MenuManager>());
        _host.World.Scenes.Load("Menu");
        _host.RunFrames(1);
        _menu = _host.World.FindFirst<MenuManager>()!;
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_menus_share_reaches_the_clipboard_through_the_share_sheet_stand_ins()
    {
        _menu.ShareLink = "https://play.example/throng";

        _menu.OnAndroidTextSharingClick();
        _host.RunFrames(1);

        Assert.Equal(["https://play.example/throng"], _clipboard.Texts);
        Assert.Equal(["Copied to the clipboard"], _notices.Active.Select(n => n.Text));
    }

    /// <summary>
    /// The link replaces the subject as soon as it is not empty; the two are not joined into one
    /// text.
    /// </summary>
    [Theory]
    [InlineData("", "Install this amazing Game")]
    [InlineData("https://play.example/throng", "https://play.example/throng")]
    public void An_empty_link_shares_the_subject_instead(string link, string expected)
    {
        _menu.ShareLink = link;

        _menu.OnAndroidTextSharingClick();
        _host.RunFrames(1);

        Assert.Equal([expected], _clipboard.Texts);
    }

    [Fact]
    public void An_activity_started_with_anything_but_a_plain_text_send_shares_nothing()
    {
        // The action is the accepted send value and only the type differs, so the refusal must
        // come from "image/png".
        var intent = new JavaObject(AndroidIntent.CLASS_NAME);
        intent.Call(AndroidIntent.SET_ACTION, AndroidShareStandIns.ActionSendValue);
        intent.Call(AndroidIntent.SET_TYPE, "image/png");
        var activity = new JavaClass(AndroidIntent.PLAYER_CLASS_NAME).GetStatic<JavaObject>(AndroidIntent.CURRENT_ACTIVITY)!;

        activity.Call(AndroidIntent.START_ACTIVITY, intent);

        Assert.Empty(_clipboard.Texts);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Warning && e.Line.Contains("only plain-text sends"));
    }
}
