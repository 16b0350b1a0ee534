/*
 * Drives the publishing console through one long scenario against a running server, checking each
 * step twice where it matters: in the text the page shows and in what a device then receives. Each
 * test gets its own server, browser profile and upload folder, so version numbers start at 1. The
 * steps build on each other: version 1 must be in force before version 2 can go to a share, and
 * both must exist before the comparison and the rollback. Reordering or removing a step changes
 * the version numbers and messages that later assertions expect.
 */
namespace Throng.ConfigServer.Tests;

/// <summary>The console at /admin in a real browser: a publisher's whole round, from a refused paste to a rollback.</summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    private const string Package = "com.throng.game";

    private readonly TempFolder _files = new("throng-console-");
    private RunningServer _server = null!;
    private ConsoleBrowser _browser = null!;

    /// <summary>
    /// The server starts first because the browser builds its sign-in address from the server's
    /// address. The test framework awaits this before the test body, which is why both fields can
    /// be declared with null!.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync();
        _browser = new ConsoleBrowser(_server.Address);
    }

    public async Task DisposeAsync()
    {
        _browser.Dispose();
        await _server.DisposeAsync();
        _files.Dispose();
    }

    /// <summary>
    /// Asks as a device would, without the console. An empty answer means nothing is published for
    /// this package and channel.
    /// </summary>
    private Task<string> Served(string device = "device-1") => _server.AskText("GetADConfig", Package, "google", device);

    /// <summary>
    /// Fills in the form without submitting it; the caller still supplies a text or a file and
    /// clicks check. Typing clears each field first, so earlier values do not linger.
    /// </summary>
    private void Draft(string package, string channel, int share)
    {
        _browser.Choose("kind", "ad");
        _browser.Type("package", package);
        _browser.Type("channel", channel);
        _browser.Type("draft-share", share.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task A_publisher_checks_publishes_rolls_out_compares_and_rolls_back_from_the_browser()
    {
        _browser.Open("/admin");
        Assert.Equal("Nothing is published yet.", _browser.Text("empty"));

        // A pasted document a device would refuse is shown with the reader's words and no publish button.
        Draft(Package, "google", 100);
        _browser.Paste("text", Documents.RepeatedKey);
        _browser.Click("check");
        Assert.Equal("A device would refuse this ad document: line 4, column 3: the key \"placeList\" appears twice in one object. Nothing was published.",
            _browser.Text("result"));
        Assert.False(_browser.Has("publish"));
        Assert.Equal("", await Served());

        // A first version cannot go to a share of the devices: the rest would have nothing.
        _browser.Paste("text", Documents.Ad("first_it"));
        // Only the text and the share are entered here: the check page carries the kind, package
        // and channel over from the refused draft.
        _browser.Type("draft-share", "10");
        _browser.Click("check");
        Assert.Equal("ad com.throng.game/google has no version in force for the devices outside a rollout; publish it to all first. Nothing was published.",
            _browser.Text("result"));
        Assert.False(_browser.Has("publish"));
        _browser.Type("draft-share", "100");

        // Mended on the check page, checked again, then published.
        _browser.Paste("text", Documents.Ad("first_it"));
        _browser.Click("check");
        Assert.Equal("A device would take this ad document.", _browser.Text("result"));
        Assert.StartsWith("Nothing is in force", _browser.Text("changes"));
        _browser.Click("publish");
        Assert.Equal("Published ad com.throng.game/google version 1", _browser.Text("note"));
        Assert.Equal(Documents.Ad("first_it"), await Served());

        // A file uploaded for a fifth of the devices: the check shows its changes against the version in force.
        var file = _files.File("adcfg.json");
        await File.WriteAllTextAsync(file, Documents.Ad("second_it"));
        _browser.Open("/admin");
        Draft(Package, "google", 20);
        // Sending keys to a file input selects the file at that path, so the file has to be
        // written before this line.
        _browser.Find("file").SendKeys(file);
        _browser.Click("check");
        Assert.Equal("A device would take this ad document.", _browser.Text("result"));
        // Index 3 is the document's fourth line, where the two versions differ; the minus sign
        // marks it as the line of the version in force.
        Assert.Contains("- " + Documents.Ad("first_it").Split('\n')[3], _browser.Text("draft-diff"));
        _browser.Click("publish");
        Assert.Equal("Published ad com.throng.game/google version 2 to 20 % of devices", _browser.Text("note"));
        var devices = Enumerable.Range(0, 200).Select(i => "device-" + i).ToList();
        var onSecond = (await Task.WhenAll(devices.Select(Served))).Count(t => t.Contains("second_it", StringComparison.Ordinal));
        // A fifth of 200 devices is about 40; the wide range allows for an uneven split while
        // still failing if nobody or everybody got version 2.
        Assert.InRange(onSecond, 10, 70);
        _browser.Open("/admin");
        // The console must report exactly the number counted above, so every device asked since
        // version 2 was published has to be among those 200; the default device-1 is.
        Assert.Contains($"version 2 to 20 % · {onSecond} devices", _browser.Text("documents"));

        // Raised, then promoted, one click each.
        _browser.Open("/admin/view/ad/com.throng.game/google");
        _browser.Type("share", "50");
        _browser.Click("set-share");
        Assert.Equal("ad com.throng.game/google version 2 goes to 50 % of devices", _browser.Text("note"));
        _browser.Click("promote");
        Assert.Equal("ad com.throng.game/google version 2 is in force for every device", _browser.Text("note"));
        // At 50 % some of these devices would still be expected on version 1, so all fifty
        // receiving version 2 shows that the promotion ended the split.
        Assert.All(await Task.WhenAll(devices.Take(50).Select(Served)), t => Assert.Contains("second_it", t));

        // The two versions side by side, and one version's text.
        _browser.Choose("from", "1");
        _browser.Choose("to", "2");
        _browser.Click("compare-button");
        var diff = _browser.Text("diff");
        Assert.Contains("- " + Documents.Ad("first_it").Split('\n')[3], diff);
        Assert.Contains("+ " + Documents.Ad("second_it").Split('\n')[3], diff);
        _browser.Open("/admin/view/ad/com.throng.game/google/versions/1");
        Assert.Contains("\"first_it\"", _browser.Text("text"));

        // And back.
        _browser.Open("/admin/view/ad/com.throng.game/google");
        Assert.Equal("Roll back to version 1", _browser.Text("rollback"));
        _browser.Click("rollback");
        Assert.Equal("Rolled ad com.throng.game/google back to version 1", _browser.Text("note"));
        Assert.Equal(Documents.Ad("first_it"), await Served());
        Assert.Contains("withdrawn", _browser.Text("versions"));
    }
}
