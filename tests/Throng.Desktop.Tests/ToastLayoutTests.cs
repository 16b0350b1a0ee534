/*
 * Checks where toasts are placed, first against the real menu and then against hand-made
 * rectangles. ToastLayout.KeepClear gathers the areas to avoid from the world, and
 * ToastLayout.Place turns toast sizes into one box each, in the order given, with the newest last.
 * The menu tests share a helper that opens the about panel and runs a frame before the layout is
 * read.
 */
using System.Numerics;
using Throng.Desktop.Overlays;
using Throng.Game;
using Throng.Platform;

namespace Throng.Desktop.Tests;

/// <summary>Toasts over the menu with the SDK's about panel open, as "Share" and "Feedback" raise them on a desktop.</summary>
public sealed class ToastLayoutTests : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly PlatformScope _scope = new();

    public void Dispose() => _scope.Dispose();


    private static World MenuWithTheAboutPanelOpen()
    {
        // The world gets the same size that is later passed to Place, so button areas and toast
        // boxes share one coordinate space.
        var host = new HeadlessHost(new World { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(SceneNames.Menu);
        host.RunFrames(1);
        host.World.Find("AboutButton")!.GetComponent<Button>()!.onClick.Invoke();
        host.RunFrames(1);
        return host.World;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void No_toast_covers_a_button_of_the_about_panel_or_another_toast(int toasts)
    {
        var world = MenuWithTheAboutPanelOpen();
        var buttons = ToastLayout.KeepClear(world, []);
        // Guards against an empty success: had the panel not opened, its buttons would be missing
        // and no toast could cover them.
        Assert.Contains(world.FindAll<Button>(), b => b.gameObject.activeInHierarchy && b.GetComponentInChildren<Text>()?.text == "Feedback");
        // Four toasts of 60 with gaps of 15 take 285 of the 960 pixels in height, so they fit if
        // the layout finds free space.
        var sizes = Enumerable.Repeat(new Vector2(320, 60), toasts).ToList();

        var boxes = ToastLayout.Place(sizes, buttons, Width, Height, gap: 15);

        foreach (var box in boxes)
        {
            Assert.DoesNotContain(buttons, b => b.Overlaps(box));
            Assert.InRange(box.Y, 0, Height - box.Height);
        }
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"toasts {i} and {j} overlap");
    }

    [Fact]
    public void Over_an_empty_screen_the_newest_sits_at_two_thirds_and_the_older_ones_stack_above()
    {
        var boxes = ToastLayout.Place([new Vector2(200, 40), new Vector2(300, 40)], [], Width, Height, gap: 10);

        // Boxes are centred: (540 - 300) / 2 = 120 and (540 - 200) / 2 = 170. PreferredBottom sets
        // the lower edge of the newest, and the older one ends a gap of 10 above it.
        Assert.Equal(new ScreenRect(120, Height * ToastLayout.PreferredBottom - 40, 300, 40), boxes[1]);
        Assert.Equal(new ScreenRect(170, boxes[1].Y - 10 - 40, 200, 40), boxes[0]);
    }

    [Fact]
    public void A_toast_whose_place_a_button_holds_moves_by_the_least_distance()
    {
        var below = new ScreenRect(100, 600, 340, 40);
        // This button spans 560 to 620. A toast that wants to end near 640 clears it by moving
        // down about 20, against about 80 upwards.
        var above = new ScreenRect(100, 560, 340, 60);

        var up = Assert.Single(ToastLayout.Place([new Vector2(300, 40)], [below], Width, Height, gap: 10));
        var down = Assert.Single(ToastLayout.Place([new Vector2(300, 40)], [above], Width, Height, gap: 10));

        // Allows up to 2 pixels between toast and button but no overlap; the gap of 10 is not
        // demanded towards buttons.
        Assert.InRange(up.Bottom, below.Y - 2, below.Y);
        Assert.InRange(down.Y, above.Bottom, above.Bottom + 2);
    }
}
