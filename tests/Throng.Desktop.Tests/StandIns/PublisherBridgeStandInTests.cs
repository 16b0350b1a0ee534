/*
 * Calls the publisher's bridge class the way the game does, by class and method name, and checks
 * what the desktop does in its place. The constructor points the data path at a temporary folder,
 * swaps in a recording launcher and fixes the clock, then registers the bridge with the shared
 * notices. Events are read back from events.jsonl and from the bridge's memory; mail shows up in
 * the launcher, and sharing in the clipboard and the notices. No clipboard is set by the
 * constructor, so a test that wants one assigns it.
 */
using Throng.Desktop.StandIns;
using Throng.Platform;
using Throng.Sdk;

namespace Throng.Desktop.Tests.StandIns;

using Platform = Throng.Platform.Platform;

public sealed class PublisherBridgeStandInTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private readonly TempFolder _dataFolder = new("throng-desktop-");
    private readonly DesktopNotices _notices = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly PublisherBridgeStandIn _bridge;

    public PublisherBridgeStandInTests()
    {
        Platform.Device.PersistentDataPath = _dataFolder.Path;
        Platform.Urls.Launcher = _launcher;
        // A fixed clock lets the event test compare the written time to the millisecond: these
        // parts must come out as 2026-03-14T09:26:53.589.
        _scope.Clock.NowTicks = new DateTime(2026, 3, 14, 9, 26, 53, 589).Ticks;
        _bridge = PublisherBridgeStandIn.Register(_notices);
    }

    public void Dispose()
    {
        _dataFolder.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Reported_events_become_lines_of_the_events_file_and_stay_in_memory()
    {
        // The four arguments land in order in game_level, game_status, game_duration and
        // game_user_level, joined by "|" behind "reporter,unity".
        POMIReport.reportLevel("3", "1", "5230", "0");
        POMIReport.reportEvent("关卡3_enter", null);

        var lines = File.ReadAllLines(_dataFolder.File("events.jsonl"));
        Assert.Equal(2, lines.Length);
        var first = StrictJson.ParseObject(lines[0]);
        Assert.Equal(["time", "name", "params"], first.Select(p => p.Key));
        Assert.Equal("2026-03-14T09:26:53.589", (string?)first["time"]);
        Assert.Equal("um_plus_game_level", (string?)first["name"]);
        Assert.Equal("reporter,unity|game_level,3|game_status,1|game_duration,5230|game_user_level,0", (string?)first["params"]);
        Assert.Equal("关卡3_enter", (string?)StrictJson.ParseObject(lines[1])["name"]);
        Assert.Equal(["um_plus_game_level", "关卡3_enter"], _bridge.RecentEvents.Select(e => e.Name));
    }

    [Fact]
    public void Only_the_latest_events_stay_in_memory_while_the_file_keeps_all()
    {
        // Five events more than memory holds, numbered from 0: level0 to level4 drop out, so the
        // oldest one left, at index 0, is level5. The file still has a line for each event.
        for (var i = 0; i < PublisherBridgeStandIn.RecentEventLimit + 5; i++)
            POMIReport.reportEvent("level" + i + "_enter", null);

        Assert.Equal(PublisherBridgeStandIn.RecentEventLimit, _bridge.RecentEvents.Count);
        Assert.Equal("level5_enter", _bridge.RecentEvents[0].Name);
        Assert.Equal(PublisherBridgeStandIn.RecentEventLimit + 5, File.ReadAllLines(_dataFolder.File("events.jsonl")).Length);
    }

    /// <summary>
    /// A null body leaves the body field out altogether. In the last case "&amp;", "=" and "?"
    /// would otherwise split the subject into further fields, "#" would start a fragment, and "%"
    /// would read as an escape; the line break becomes %0A.
    /// </summary>
    [Theory]
    [InlineData("feedback@throng.example", "Feedback", null, "mailto:feedback@throng.example?subject=Feedback")]
    [InlineData("feedback@throng.example", "意见反馈", null, "mailto:feedback@throng.example?subject=%E6%84%8F%E8%A7%81%E5%8F%8D%E9%A6%88")]
    [InlineData("feedback@throng.example", "a&b=c?d", "line one\nline two #3 100%", "mailto:feedback@throng.example?subject=a%26b%3Dc%3Fd&body=line%20one%0Aline%20two%20%233%20100%25")]
    public void Mail_opens_an_escaped_mailto_address(string recipient, string subject, string? body, string expected)
    {
        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("mailString", null, recipient, subject, body);

        // AbsoluteUri keeps the percent escapes, whereas Uri.ToString() would undo some of them
        // and hide a missing escape.
        Assert.Equal(expected, Assert.Single(_launcher.Opened).AbsoluteUri);
    }

    [Fact]
    public void Mail_without_a_mail_program_raises_a_notice()
    {
        _launcher.NoBrowser = true;

        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("mailString", null, "feedback@throng.example", "Feedback", null);

        // The expected text is looked up by key, so a reworded or translated string does not break
        // the test.
        Assert.Equal([POMILocalization.getString("nomail")], _notices.Active.Select(n => n.Text));
    }

    /// <summary>
    /// The "?" and "=" become %3F and %3D, so "bcc=z" stays part of the recipient instead of adding
    /// a field. The resulting address is then refused with an error, and the launcher sees nothing.
    /// </summary>
    [Fact]
    public void Recipient_that_tries_to_add_fields_is_escaped_and_refused_as_an_address()
    {
        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("mailString", null, "x@y.example?bcc=z", "Hi", null);

        Assert.Equal("mailto:x@y.example%3Fbcc%3Dz?subject=Hi", PublisherBridgeStandIn.MailtoAddress("x@y.example?bcc=z", "Hi", null));
        Assert.Empty(_launcher.Opened);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.StartsWith("OpenUrl refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_copies_the_body_to_the_clipboard_and_raises_a_notice()
    {
        var clipboard = new RecordingClipboard();
        // Assigned after registration: the bridge uses whichever clipboard it holds when the share
        // is made.
        _bridge.Clipboard = clipboard;

        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("shareString", null, "Throng", "Come and run: https://throng.example");

        Assert.Equal(["Come and run: https://throng.example"], clipboard.Texts);
        Assert.Single(_notices.Active);
    }

    [Fact]
    public void Share_without_a_clipboard_only_raises_a_notice_that_expires()
    {
        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("shareString", null, "Throng", "body");

        Assert.Single(_notices.Active);
        // Moving the clock by exactly the default duration is enough: a notice is already gone at
        // its limit, not just after it.
        _scope.Clock.Advance(DesktopNotices.DefaultDuration);
        Assert.Empty(_notices.Active);
    }

    [Fact]
    public void Configuration_run_count_and_quit_are_taken()
    {
        var bridge = new JavaClass(POMIManager.BRIDGE_CLASS_NAME);

        bridge.CallStatic("setGBConfig", null, """{"channel":"gp"}""");
        bridge.CallStatic("setAppRunCount", 7);
        // Quit only raises the platform's quit request, which is why the test process lives on to
        // check it.
        bridge.CallStatic("Quit", "Adcontrol");

        Assert.Equal("""{"channel":"gp"}""", _bridge.GBConfig);
        Assert.Equal(7, _bridge.AppRunCount);
        Assert.True(Platform.IsQuitRequested);
    }

    [Fact]
    public void Unknown_method_is_logged()
    {
        new JavaClass(POMIManager.BRIDGE_CLASS_NAME).CallStatic("vibrate", 200);

        // The whole line is compared: it names the class and the method but not the argument 200.
        Assert.Contains((Severity.Warning, "com.tovanta.rumbel.OrvaneInterfManager: no desktop stand-in for vibrate; call ignored"), _scope.Log.Entries);
    }
}
