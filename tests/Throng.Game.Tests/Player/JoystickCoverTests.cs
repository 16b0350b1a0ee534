/*
 * Checks how the joystick treats presses on or near covered screen areas and on buttons. Covered
 * builds a JoystickWorld and hands it the banner rectangles; the tests then move the headless
 * pointer and run frames, since a press or move shows in the joystick once a frame has run. Screen
 * y grows downwards. xUnit makes a new instance for each test, so _scope is opened before the test
 * builds its world and disposed after it.
 */
using System.Numerics;
using Throng.Platform;

namespace Throng.Game.Tests.Player;

/// <summary>The joystick and what lies over the game: banners the host draws, and the game's own buttons.</summary>
public sealed class JoystickCoverTests : IDisposable
{
    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>A phone banner across the bottom of the 1080 × 1920 screen, and one across the top.</summary>
    private static readonly ScreenRect BottomBanner = new(60f, 1770f, 960f, 150f);
    private static readonly ScreenRect TopBanner = new(60f, 0f, 960f, 150f);

    private static JoystickWorld Covered(params ScreenRect[] banners)
    {
        var w = new JoystickWorld();
        w.World.Input.SetCoveredAreas(banners);
        return w;
    }

    private static ScreenRect BaseRect(JoystickWorld w) => w.Joystick.center!.GetScreenRect();


    [Fact]
    public void A_press_that_starts_on_a_banner_never_starts_the_joystick_even_when_dragged_off_it()
    {
        var w = Covered(BottomBanner);
        var runner = w.AddRunner(Vector3.Zero);
        // The press at y 1850 lies inside the banner, which spans 1770 to 1920, while 1200 and
        // 1000 are clear of it. What counts is where the press began, not where the pointer is
        // now.
        w.Drag(new Vector2(540f, 1850f), new Vector2(540f, 1200f));
        w.Host.MovePointer(800f, 1000f);
        w.Host.RunFrames(10);

        Assert.False(w.Joystick.center!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, w.Joystick.direction);
        Assert.Equal(0f, runner.transform.position.X, 3);
        Assert.Equal(0f, runner.transform.position.Z, 3);

        w.Host.Release();
        w.Host.RunFrames(1);
        w.Drag(new Vector2(540f, 1000f), new Vector2(640f, 1000f));
        Assert.True(w.Joystick.center.gameObject.activeSelf);
        Assert.Equal(new Vector2(1f, 0f), w.Joystick.direction);
    }

    /// <summary>
    /// The base is 200 across, so centred on a press at 1700 it would reach 1800, past the banner's
    /// top edge at 1770. It has to move up, while its x stays that of the press.
    /// </summary>
    [Theory]
    [InlineData(540f, 1700f)]
    [InlineData(100f, 1765f)]
    [InlineData(980f, 1740f)]
    public void A_press_just_above_a_bottom_banner_puts_the_base_clear_above_it(float x, float y)
    {
        var w = Covered(BottomBanner);
        w.Host.Press(x, y);
        w.Host.RunFrames(1);

        Assert.True(w.Joystick.center!.gameObject.activeSelf);
        Assert.False(BaseRect(w).Overlaps(BottomBanner), $"base {BaseRect(w)} lies under the banner");
        Assert.Equal(x, w.BasePosition.X, 3);
    }

    [Fact]
    public void A_press_just_below_a_top_banner_puts_the_base_clear_below_it()
    {
        var w = Covered(TopBanner);
        w.Host.Press(540f, 180f);
        w.Host.RunFrames(1);

        Assert.False(BaseRect(w).Overlaps(TopBanner));
        // 150 + 100 = 250, so the base sits 70 below the press at 180 and meets the banner's edge
        // without overlapping it.
        Assert.Equal(TopBanner.Bottom + JoystickWorld.BaseSize / 2f, w.BasePosition.Y, 3);
    }

    [Fact]
    public void A_drag_towards_a_banner_does_not_pull_the_base_under_it()
    {
        var w = Covered(BottomBanner);
        // The pointer ends 600 below the press. A base trailing it by the radius of 100 would be
        // centred at 1800 and reach 1900, well under the banner.
        w.Drag(new Vector2(540f, 1300f), new Vector2(540f, 1900f));
        w.Host.RunFrames(3);

        Assert.False(BaseRect(w).Overlaps(BottomBanner), $"base {BaseRect(w)} lies under the banner");
        Assert.Equal(new Vector2(0f, -1f), w.Joystick.direction);
    }

    [Fact]
    public void A_press_on_a_button_is_the_buttons_and_leaves_the_joystick_hidden()
    {
        var w = new JoystickWorld();
        var clicks = 0;
        var canvas = w.World.Find("Canvas")!;
        var box = RectTransform.Create(canvas, "Pause", new Vector2(0f, 0f), new Vector2(200f, 200f)).gameObject;
        box.AddComponent<Image>();
        box.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var centre = box.GetComponent<Button>()!.GetScreenRect().Center;

        w.Drag(centre, centre + new Vector2(40f, 0f));
        Assert.False(w.Joystick.center!.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, w.Joystick.direction);

        // The pointer returns to the button's centre before letting go, so press and release both
        // land on the button.
        w.Host.MovePointer(centre.X, centre.Y);
        w.Host.Release();
        w.Host.RunFrames(1);
        Assert.Equal(1, clicks);
    }
}
