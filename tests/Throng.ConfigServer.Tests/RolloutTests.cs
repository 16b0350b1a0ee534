/*
 * Checks staged versions by asking one server on behalf of 400 fixed device ids and looking at
 * which of them get v2. The test framework makes a new instance for each test, so every case
 * begins with its own server that has v1 published in full and nothing staged. The tests then
 * stage v2 for a share of the devices, move that share, and compare the sets of devices before and
 * after.
 */
using System.Net;

namespace Throng.ConfigServer.Tests;

/// <summary>A version given to a share of the devices first, raised, promoted or withdrawn in one request each.</summary>
public sealed class RolloutTests : IAsyncLifetime
{
    private const string Package = "com.throng.game";
    /// <summary>
    /// Enough devices for a share to be measured: 10 % is about 40 of them and 50 % about 200.
    /// </summary>
    private static readonly string[] Devices = Enumerable.Range(0, 400).Select(i => "device-" + i).ToArray();

    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync();
        await Expect(HttpStatusCode.Created, _server.Publish("global", Package, "google", Documents.Global("v1")));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private static async Task Expect(HttpStatusCode status, Task<HttpResponseMessage> request)
    {
        using var answer = await request;
        Assert.True(status == answer.StatusCode, $"{answer.StatusCode}: {await answer.Content.ReadAsStringAsync()}");
    }

    /// <summary>The devices that get <paramref name="name"/>.</summary>
    private async Task<HashSet<string>> Getting(string name)
    {
        // Asks for all devices at once. An answer with neither version fails right here, so an
        // error text cannot pass for a device that is merely not in the set.
        var answers = await Task.WhenAll(Devices.Select(async d => (Device: d, Text: await _server.AskText("GetGBConfig", Package, "google", d))));
        Assert.All(answers, a => Assert.True(a.Text.Contains("\"v1\"", StringComparison.Ordinal) || a.Text.Contains("\"v2\"", StringComparison.Ordinal), a.Text));
        return answers.Where(a => a.Text.Contains($"\"{name}\"", StringComparison.Ordinal)).Select(a => a.Device).ToHashSet();
    }

    [Fact]
    public async Task A_staged_version_reaches_its_share_and_a_device_keeps_its_side_as_the_share_grows_until_promoted()
    {
        await Expect(HttpStatusCode.Created, _server.Publish("global", Package, "google", Documents.Global("v2"), share: 10));
        var atTen = await Getting("v2");
        // The side of a device is not drawn to an exact quota, so the count may stray from 40. The
        // bounds lie more than three standard deviations (about 6) away.
        Assert.InRange(atTen.Count, 20, 60);
        // Asking again must give the very same devices, not just as many.
        Assert.Equal(atTen, await Getting("v2"));

        await Expect(HttpStatusCode.OK, _server.Step("global", Package, "google", "share/50"));
        var atFifty = await Getting("v2");
        Assert.InRange(atFifty.Count, 160, 240);
        // The expected superset comes first: every device that had v2 at 10 % must still have it
        // at 50 %.
        Assert.Subset(atFifty, atTen);

        await Expect(HttpStatusCode.OK, _server.Step("global", Package, "google", "promote"));
        Assert.Equal(Devices.Length, (await Getting("v2")).Count);
        // After the first promote nothing is staged any more, so a second one has nothing to act
        // on.
        await Expect(HttpStatusCode.Conflict, _server.Step("global", Package, "google", "promote"));
    }

    [Fact]
    public async Task Rolling_back_a_rollout_puts_every_device_back_on_the_version_before()
    {
        await Expect(HttpStatusCode.Created, _server.Publish("global", Package, "google", Documents.Global("v2"), share: 30));
        // Without this check the empty set after the rollback would prove nothing.
        Assert.NotEmpty(await Getting("v2"));

        await Expect(HttpStatusCode.OK, _server.RollBack("global", Package, "google"));

        Assert.Empty(await Getting("v2"));
        Assert.Contains("\"v1\"", await _server.AskText("GetGBConfig", Package, "google"));
    }

    [Theory]
    [InlineData("share/0")]
    [InlineData("share/101")]
    [InlineData("promote")]
    [InlineData("share/20")]
    public async Task A_step_that_does_not_fit_is_refused_and_changes_nothing(string step)
    {
        // No version is staged in these cases, so even the well-formed steps, promote and
        // share/20, have nothing to change. An equal revision afterwards shows that the refusal
        // was not recorded as a change.
        var revision = await _server.Revision();

        await Expect(HttpStatusCode.Conflict, _server.Step("global", Package, "google", step));

        Assert.Equal(revision, await _server.Revision());
        Assert.Empty(await Getting("v2"));
    }

    [Fact]
    public async Task A_device_lands_on_its_own_side_for_each_package()
    {
        await Expect(HttpStatusCode.Created, _server.Publish("global", Package, "google", Documents.Global("v2"), share: 50));
        // The other package gets the same two versions at the same share, so the package name is
        // the only difference between the two groups.
        await Expect(HttpStatusCode.Created, _server.Publish("global", "com.throng.other", "google", Documents.Global("v1")));
        await Expect(HttpStatusCode.Created, _server.Publish("global", "com.throng.other", "google", Documents.Global("v2"), share: 50));

        var here = await Getting("v2");
        // Asked separately, because the helper above is tied to the first package.
        var there = (await Task.WhenAll(Devices.Select(async d => (d, await _server.AskText("GetGBConfig", "com.throng.other", "google", d)))))
            .Where(a => a.Item2.Contains("\"v2\"", StringComparison.Ordinal)).Select(a => a.d).ToHashSet();

        // If the side depended on the device id alone, the two sets would be equal. With
        // independent sides, 400 devices agree by chance practically never.
        Assert.NotEqual(here, there);
    }
}
