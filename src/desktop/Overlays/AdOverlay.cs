/*
 * Paints the simulated ads and turns pointer presses into calls on the SimulatedAdScreen, which
 * holds what is showing. Draw and HandlePointer both read that screen when called and work out
 * their rectangles from the window size, so a resize needs no extra step. The only state kept
 * between calls is whether the pointer was held and which banner the current press began on.
 * HandlePointer finds presses and releases by comparing with its previous call, so it has to run
 * once each frame, also while no ad is up.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Desktop.SimulatedAds;
using Throng.Platform;

namespace Throng.Desktop.Overlays;

using Color = Raylib_cs.Color;

/// <summary>
/// Draws what the simulated ad networks have on screen over the game and takes the pointer while it
/// does: a full-screen house ad (countdown, then a close button; a rewarded video has a progress bar,
/// a skip button and its reward) and banners of 320 × 50 (scaled like a phone's density-independent
/// pixels) at the top or the bottom. Every ad carries an "Ad" badge and its network's name.
/// </summary>
public sealed class AdOverlay(SimulatedAdScreen screen)
{
    public const float BannerWidth = 320;
    public const float BannerHeight = 50;

    private static readonly Color Backdrop = new(8, 10, 20, 235);
    private static readonly Color Card = new(250, 247, 240, 255);
    private static readonly Color Leaf = new(64, 170, 96, 255);
    private static readonly Color Deep = new(26, 60, 44, 255);
    private static readonly Color Badge = new(250, 200, 40, 255);

    /// <summary>
    /// The held value of the previous HandlePointer call; a press or a release is a difference from
    /// it.
    /// </summary>
    private bool _wasHeld;
    /// <summary>
    /// The banner that owns the current press, kept while the pointer wanders off it. Null means
    /// that no press is under way or that it began on the game.
    /// </summary>
    private ShownBanner? _pressedBanner;

    /// <summary>
    /// Handles the pointer for the overlay; true when the overlay took it away from the game. A press
    /// that begins on a banner is the banner's until it ends, wherever it goes, and clicks only when it
    /// also ends on that banner; a press that begins on the game stays the game's, also over a banner.
    /// </summary>
    public bool HandlePointer(Vector2 position, bool held, int width, int height)
    {
        var pressed = held && !_wasHeld;
        var released = !held && _wasHeld;
        // Stored before any return, so the branch for a full-screen ad cannot leave a stale value
        // that would look like a new press or release in the next call.
        _wasHeld = held;
        if (screen.FullScreen is { } ad)
        {
            // An ad that opens during a press on a banner cancels that press; otherwise the banner
            // could still take the pointer once the ad is gone.
            _pressedBanner = null;
            if (released) ClickFullScreen(ad, position, width, height);
            return true;
        }
        // Looked up only in the frame the press begins. A null here gives the whole press to the
        // game, even if it later slides over a banner.
        if (pressed) _pressedBanner = BannerAt(position, width, height);
        if (_pressedBanner is not { } banner) return false;
        if (released)
        {
            _pressedBanner = null;
            // The hit test is repeated at the release position. Let go elsewhere, or with the
            // banner gone by then, the press ends without a click, yet the overlay still reports
            // it as taken.
            if (BannerAt(position, width, height) == banner) TapBanner(banner, position, width, height);
        }
        return true;
    }

    /// <summary>Where the banners lie in the window, for the game to keep its controls clear of them.</summary>
    public IEnumerable<ScreenRect> CoveredAreas(int width, int height)
    {
        // As an iterator this runs when the caller enumerates it, so it gives the banners of that
        // moment and not those at the time of the call.
        foreach (var banner in screen.Banners)
        {
            var rect = BannerRect(banner, width, height);
            yield return new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height);
        }
    }

    private ShownBanner? BannerAt(Vector2 position, int width, int height)
    {
        // Runs backwards because Draw paints in list order: where banners overlap, the last one is
        // on top and gets the press.
        for (var i = screen.Banners.Count - 1; i >= 0; i--)
            if (Raylib.CheckCollisionPointRec(position, BannerRect(screen.Banners[i], width, height))) return screen.Banners[i];
        return null;
    }

    private void TapBanner(ShownBanner banner, Vector2 position, int width, int height)
    {
        // The close square lies inside the banner, so it is tested first; the other way round,
        // each tap on it would count as a click on the ad.
        if (banner.HasCloseButton && Raylib.CheckCollisionPointRec(position, BannerClose(BannerRect(banner, width, height)))) screen.TapBannerClose(banner);
        else screen.ClickBanner(banner);
    }

    /// <summary>
    /// The full-screen ad is painted after the banners and so covers them, which matches
    /// HandlePointer letting it take the pointer first.
    /// </summary>
    public void Draw(UiPainter ui, int width, int height)
    {
        foreach (var banner in screen.Banners) DrawBanner(ui, banner, width, height);
        if (screen.FullScreen is { } ad) DrawFullScreen(ui, ad, width, height);
    }

    /// <summary>
    /// Pixels per layout unit, with the window taken as 360 units wide: 1080 pixels give 3. Windows
    /// narrower than 360 stay at 1, so ads do not shrink below their base size.
    /// </summary>
    public static float Density(int width) => MathF.Max(1f, width / 360f);

    /// <summary>
    /// Drawing, hit tests and CoveredAreas share this rectangle, so a change here moves all three
    /// together. In a 720 × 1280 window the density is 2, and a bottom banner is 640 × 100 at x 40,
    /// y 1180.
    /// </summary>
    public static Rectangle BannerRect(ShownBanner banner, int width, int height)
    {
        var d = Density(width);
        var w = BannerWidth * d;
        var h = BannerHeight * d;
        var y = banner.Position == SimulatedBannerPosition.Top ? 0 : height - h;
        return new Rectangle((width - w) / 2, y, w, h);
    }

    /// <summary>
    /// A square in the top right corner with a side of 0.45 of the banner's height: 22.5 for a
    /// height of 50. DrawBanner and TapBanner both use it, which keeps the mark and its hit area
    /// together.
    /// </summary>
    private static Rectangle BannerClose(Rectangle banner) =>
        new(banner.X + banner.Width - banner.Height * 0.45f, banner.Y, banner.Height * 0.45f, banner.Height * 0.45f);

    /// <summary>
    /// Nearly all measures are fractions of the banner's height, so the content scales with the
    /// density without being passed it.
    /// </summary>
    private static void DrawBanner(UiPainter ui, ShownBanner banner, Rectangle rect)
    {
        var h = rect.Height;
        ui.Rect(rect, Card);
        ui.Rect(rect with { Height = MathF.Max(1, h * 0.04f) }, new Color(0, 0, 0, 40));
        var icon = new Rectangle(rect.X + h * 0.12f, rect.Y + h * 0.12f, h * 0.76f, h * 0.76f);
        ui.RoundedRect(icon, h * 0.18f, Leaf);
        ui.Text("✿", icon, h * 0.5f, TextAlign.Center, Color.White);
        // The text starts at 1.03 h and ends 1.87 h before the right edge, which leaves 0.22 h
        // before the install button at 1.65 h. A wider button needs a larger value than 2.9 here.
        var textArea = new Rectangle(icon.X + icon.Width + h * 0.15f, rect.Y + h * 0.1f, rect.Width - h * 2.9f, h * 0.45f);
        ui.Text("Sprout Garden", textArea, h * 0.34f, TextAlign.Left, Deep);
        ui.Text("Grow a tiny forest on your phone", textArea with { Y = textArea.Y + h * 0.42f }, h * 0.24f, TextAlign.Left, new Color(90, 100, 95, 255));
        var install = new Rectangle(rect.X + rect.Width - h * 1.65f, rect.Y + h * 0.16f, h * 1.35f, h * 0.52f);
        ui.RoundedRect(install, h * 0.2f, Leaf);
        ui.Text("Install", install, h * 0.27f, TextAlign.Center, Color.White);
        DrawAdBadge(ui, new Vector2(rect.X + 2, rect.Y + 2), h * 0.22f);
        ui.Text(banner.Network, install with { Y = install.Y + install.Height + h * 0.04f, Height = h * 0.24f }, h * 0.18f, TextAlign.Center, new Color(120, 120, 120, 255));
        // Drawn last because the square overlaps the install button's top right corner by 0.15 h
        // in width.
        if (banner.HasCloseButton)
        {
            var close = BannerClose(rect);
            ui.Rect(close, new Color(0, 0, 0, 90));
            ui.Text("×", close, close.Height * 0.9f, TextAlign.Center, Color.White);
        }
    }

    private static void DrawBanner(UiPainter ui, ShownBanner banner, int width, int height) => DrawBanner(ui, banner, BannerRect(banner, width, height));

    private static void DrawFullScreen(UiPainter ui, PresentedAd ad, int width, int height)
    {
        var d = Density(width);
        ui.Rect(new Rectangle(0, 0, width, height), Backdrop);
        // ClickFullScreen builds the card again from these same fractions to find the install
        // button, so the two must change together.
        var card = new Rectangle(width * 0.07f, height * 0.14f, width * 0.86f, height * 0.66f);
        ui.RoundedRect(card, 18 * d, Card);
        var hero = card with { Height = card.Height * 0.52f };
        ui.RoundedRect(hero, 18 * d, Leaf);
        // Squares off the hero's lower corners: the strip of 20 units hides the rounding of 18, so
        // the picture meets the card's body in a straight edge.
        ui.Rect(hero with { Y = hero.Y + hero.Height - 20 * d, Height = 20 * d }, Leaf);
        // Only a rewarded video passes its elapsed time; an interstitial passes 0 and its sprouts
        // stand still.
        DrawSprouts(ui, hero, ad.Kind == SimulatedAdKind.RewardedVideo ? (float)ad.Elapsed : 0f);
        var body = new Rectangle(card.X + 16 * d, hero.Y + hero.Height + 14 * d, card.Width - 32 * d, 40 * d);
        ui.Text("Sprout Garden", body, 30 * d, TextAlign.Center, Deep);
        ui.Text("Plant, water and watch a tiny forest grow.", body with { Y = body.Y + 42 * d, Height = 24 * d }, 16 * d, TextAlign.Center, new Color(90, 100, 95, 255));
        ui.Text("★★★★★  4.8 · Free", body with { Y = body.Y + 70 * d, Height = 24 * d }, 16 * d, TextAlign.Center, new Color(200, 150, 30, 255));
        var install = InstallButton(card, d);
        ui.RoundedRect(install, install.Height / 2, Leaf);
        ui.Text("Install now", install, 22 * d, TextAlign.Center, Color.White);
        DrawAdBadge(ui, new Vector2(card.X + 10 * d, card.Y + 10 * d), 16 * d);
        ui.Text(ad.Network, new Rectangle(card.X, card.Y + card.Height + 8 * d, card.Width - 4 * d, 18 * d), 14 * d, TextAlign.Right, new Color(200, 200, 210, 255));

        var corner = CornerButton(width, d);
        if (ad.Kind == SimulatedAdKind.RewardedVideo) DrawRewardedChrome(ui, ad, card, corner, d);
        else if (ad.CanClose) DrawClose(ui, corner);
        else DrawCountdown(ui, corner, (int)Math.Ceiling(ad.Countdown), (float)ad.Progress);
    }

    private static void DrawRewardedChrome(UiPainter ui, PresentedAd ad, Rectangle card, Rectangle corner, float d)
    {
        var bar = new Rectangle(card.X, card.Y - 16 * d, card.Width, 6 * d);
        ui.RoundedRect(bar, 3 * d, new Color(255, 255, 255, 60));
        ui.RoundedRect(bar with { Width = bar.Width * (float)ad.Progress }, 3 * d, Badge);
        var status = new Rectangle(card.X, card.Y - 44 * d, card.Width, 22 * d);
        if (ad.Completed)
        {
            ui.Text("Reward earned!", status, 18 * d, TextAlign.Left, Badge);
            DrawClose(ui, corner);
        }
        else
        {
            ui.Text(string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Ceiling(ad.Countdown):0} s"), status, 18 * d, TextAlign.Left, Color.White);
            // The pill is the corner button stretched left: 1.3 widths further left and 2.3 wide
            // keeps the right edge in place. A corner of 40 gives a pill of 92. ClickFullScreen
            // repeats this sum for its hit area.
            ui.RoundedRect(corner with { X = corner.X - corner.Width * 1.3f, Width = corner.Width * 2.3f }, corner.Height / 2, new Color(0, 0, 0, 150));
            ui.Text("Skip ›", corner with { X = corner.X - corner.Width * 1.3f, Width = corner.Width * 2.3f }, corner.Height * 0.45f, TextAlign.Center, Color.White);
        }
    }

    private static void DrawCountdown(UiPainter ui, Rectangle corner, int seconds, float progress)
    {
        var centre = new Vector2(corner.X + corner.Width / 2, corner.Y + corner.Height / 2);
        var r = corner.Width / 2;
        ui.Circle(centre, r, new Color(0, 0, 0, 150));
        // Raylib measures the angles in degrees from the right, so -90 starts the ring at the top.
        // A progress of 0.25 fills from -90 to 0, the upper right quarter.
        Raylib.DrawRing(centre, r * 0.82f, r, -90, -90 + 360 * progress, 32, Badge);
        ui.Text(seconds.ToString(CultureInfo.InvariantCulture), corner, r, TextAlign.Center, Color.White);
    }

    private static void DrawClose(UiPainter ui, Rectangle corner)
    {
        var centre = new Vector2(corner.X + corner.Width / 2, corner.Y + corner.Height / 2);
        ui.Circle(centre, corner.Width / 2, new Color(0, 0, 0, 170));
        ui.Text("×", corner with { Y = corner.Y - corner.Height * 0.06f }, corner.Height * 0.9f, TextAlign.Center, Color.White);
    }

    private static void DrawAdBadge(UiPainter ui, Vector2 at, float size)
    {
        var badge = new Rectangle(at.X, at.Y, size * 1.7f, size);
        ui.RoundedRect(badge, size * 0.2f, Badge);
        ui.Text("Ad", badge, size * 0.75f, TextAlign.Center, new Color(40, 30, 0, 255));
    }

    /// <summary>A row of sprouts that grow while a video plays, so the picture is not a still.</summary>
    private static void DrawSprouts(UiPainter ui, Rectangle hero, float seconds)
    {
        var ground = hero.Y + hero.Height * 0.82f;
        ui.Rect(new Rectangle(hero.X, ground, hero.Width, hero.Height * 0.18f), new Color(120, 84, 50, 255));
        ui.Circle(new Vector2(hero.X + hero.Width * 0.82f, hero.Y + hero.Height * 0.22f), hero.Height * 0.1f, new Color(255, 226, 110, 255));
        for (var i = 0; i < 5; i++)
        {
            // Each sprout starts 0.08 taller than the one to its left. The first goes from 0.45 to
            // full size in 11 seconds, the last from 0.77 in 4.6; the clamp then stops the growth.
            var grow = Math.Clamp(0.45f + seconds * 0.05f + i * 0.08f, 0, 1);
            var x = hero.X + hero.Width * (0.14f + i * 0.18f);
            var stem = hero.Height * 0.45f * grow;
            ui.Rect(new Rectangle(x - 3, ground - stem, 6, stem), new Color(34, 110, 60, 255));
            ui.Circle(new Vector2(x - 12 * grow, ground - stem), 14 * grow, new Color(150, 220, 120, 255));
            ui.Circle(new Vector2(x + 12 * grow, ground - stem * 0.9f), 14 * grow, new Color(120, 200, 100, 255));
        }
    }

    private static Rectangle InstallButton(Rectangle card, float d) =>
        new(card.X + card.Width * 0.15f, card.Y + card.Height - 74 * d, card.Width * 0.7f, 52 * d);

    /// <summary>
    /// Placed against the window and not the card: 40 units square, 18 from the right edge and 20
    /// from the top.
    /// </summary>
    private static Rectangle CornerButton(int width, float d) => new(width - 58 * d, 20 * d, 40 * d, 40 * d);

    /// <summary>
    /// Called on release only. At most one action follows, and a release that hits nothing does
    /// nothing, though HandlePointer still keeps it from the game.
    /// </summary>
    private void ClickFullScreen(PresentedAd ad, Vector2 position, int width, int height)
    {
        var d = Density(width);
        var corner = CornerButton(width, d);
        var skip = corner with { X = corner.X - corner.Width * 1.3f, Width = corner.Width * 2.3f };
        // The corner lies inside the skip area, so closing is tested first: once the ad can close,
        // a hit there closes it instead of skipping.
        if (ad.CanClose && Raylib.CheckCollisionPointRec(position, corner)) screen.Close();
        else if (ad.Kind == SimulatedAdKind.RewardedVideo && ad.CanSkip && Raylib.CheckCollisionPointRec(position, skip)) screen.Skip();
        else if (Raylib.CheckCollisionPointRec(position, InstallButton(new Rectangle(width * 0.07f, height * 0.14f, width * 0.86f, height * 0.66f), d))) screen.Click();
    }
}
