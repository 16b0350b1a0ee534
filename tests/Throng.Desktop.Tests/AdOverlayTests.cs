/*
 * Drives the ad overlay with pointer presses on a 540 by 960 window and checks which ones it takes
 * and what stays on screen. AdPreview.Show puts an ad on the simulated networks' screen, Step
 * moves their time forward, and Tap sends a press and a release to the overlay, which reads that
 * same screen. Time moves only through Step, so no test waits for a real countdown.
 */
using System.Numerics;
using Throng.Desktop.Overlays;
using Throng.Desktop.SimulatedAds;
using Throng.Desktop.StandIns;

namespace Throng.Desktop.Tests;

public sealed class AdOverlayTests : IDisposable
{
    private readonly PlatformScope _scope = new();
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// These points must fall on the buttons the overlay draws: Corner is (483, 60), Skip is (405,
    /// 60). Middle, at (270, 300), is used with no ad showing.
    /// </summary>
    private static readonly Vector2 Corner = new(Width - 38 * 1.5f, 40 * 1.5f);
    private static readonly Vector2 Skip = new(Width - 90 * 1.5f, 40 * 1.5f);
    private static readonly Vector2 Middle = new(Width / 2f, 300);

    private readonly SimulatedAdNetworks _networks = new(new SimulatedAdSettings());
    private readonly AdOverlay _overlay;

    public AdOverlayTests()
    {
        _overlay = new AdOverlay(_networks.Screen);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// True only if the overlay took both the press and the release. The release is the left
    /// operand of the &amp;&amp; so that it is sent even when the press was not taken.
    /// </summary>
    private bool Tap(Vector2 at)
    {
        var taken = _overlay.HandlePointer(at, true, Width, Height);
        return _overlay.HandlePointer(at, false, Width, Height) && taken;
    }

    [Theory]
    [InlineData(AdPreview.Interstitial, 0.0, false)]
    [InlineData(AdPreview.Interstitial, 6.0, true)]
    [InlineData(AdPreview.Rewarded, 16.0, true)]
    public void The_close_button_works_only_once_the_countdown_has_run_out(string kind, double seconds, bool closes)
    {
        AdPreview.Show(kind, _networks, new DesktopNotices());
        _networks.Step(seconds);
        // The tap is taken in each row, also at 0 seconds when the ad stays up: an early press on
        // the button is swallowed, not passed on.
        Assert.True(Tap(Corner));
        Assert.Equal(closes, _networks.Screen.FullScreen is null);
    }

    [Fact]
    public void A_rewarded_video_can_be_skipped_while_it_plays()
    {
        AdPreview.Show(AdPreview.Rewarded, _networks, new DesktopNotices());
        // Two seconds in, the video is still playing, so it is the skip button that ends it.
        _networks.Step(2);
        Assert.True(Tap(Skip));
        Assert.Null(_networks.Screen.FullScreen);
    }

    [Fact]
    public void A_full_screen_ad_takes_every_press_and_a_tap_beside_its_buttons_leaves_it_up()
    {
        AdPreview.Show(AdPreview.Interstitial, _networks, new DesktopNotices());
        Assert.True(Tap(new Vector2(5, Height - 5)));
        Assert.NotNull(_networks.Screen.FullScreen);
    }

    /// <summary>
    /// The same banner takes a tap at y = 20 and leaves one at y = 500; the bottom banner is tapped
    /// at 960 - 20 = 940.
    /// </summary>
    [Theory]
    [InlineData(AdPreview.BannerTop, 20f, true)]
    [InlineData(AdPreview.BannerTop, 500f, false)]
    [InlineData(AdPreview.BannerBottom, Height - 20f, true)]
    public void A_banner_takes_only_the_presses_on_it(string kind, float y, bool taken)
    {
        AdPreview.Show(kind, _networks, new DesktopNotices());
        Assert.Equal(taken, Tap(new Vector2(Width / 2f, y)));
    }

    [Fact]
    public void The_top_banner_close_button_removes_it()
    {
        AdPreview.Show(AdPreview.BannerTop, _networks, new DesktopNotices());
        // The rectangle comes from the overlay's own layout, so the tap, 5 pixels in from the top
        // right corner, follows the banner if its size changes.
        var rect = AdOverlay.BannerRect(_networks.Screen.Banners[0], Width, Height);
        Assert.True(Tap(new Vector2(rect.X + rect.Width - 5, rect.Y + 5)));
        Assert.Empty(_networks.Screen.Banners);
    }

    [Fact]
    public void Nothing_on_screen_leaves_the_pointer_to_the_game() => Assert.False(Tap(Middle));
}
