/*
 * Drives buttons through simulated pointer input on a headless host and checks which clicks
 * arrive. AddCanvas and AddButton build the scene, the host's press, move and release calls are
 * followed by frames that process them, and each button's listener adds its name to the shared
 * click list. The tests then compare that list, in order, with what hit testing should have
 * chosen.
 */
using System.Numerics;

namespace Throng.Platform.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = [];

    private World World => _host.World;

    public void Dispose() => _scope.Dispose();

    /// <summary>A button of 200 × 100 canvas units centred at (x, y) measured from the screen's top left.</summary>
    private Button AddButton(GameObject parent, string name, float x, float y)
    {
        var o = parent.CreateChild(name);
        var rect = o.AddComponent<RectTransform>();
        // Both anchors sit at the parent's top left, where y grows upward, so the downward
        // distance is negated below. A button placed at (500, 500) covers x from 400 to 600 and y
        // from 450 to 550.
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        o.CreateChild("label").AddComponent<Text>().text = name;
        var button = o.AddComponent<Button>();
        // This listener is registered first, so a test that adds its own sees the button's name
        // ahead of them in the list.
        button.onClick.AddListener(() => _clicks.Add(name));
        return button;
    }

    private GameObject AddCanvas(int sortOrder = 0)
    {
        var canvas = World.CreateObject("canvas").AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas.gameObject;
    }

    private void Drag(float fromX, float fromY, float toX, float toY)
    {
        _host.Press(fromX, fromY);
        // A frame runs after each step so that press, move and release are seen one at a time.
        _host.RunFrames(1);
        _host.MovePointer(toX, toY);
        _host.RunFrames(1);
        _host.Release();
        _host.RunFrames(1);
    }

    /// <summary>
    /// With the button spanning 400 to 600 across, the second row moves between two inside points
    /// and still clicks. Leaving before release, or entering after the press, gives nothing, and x
    /// = 399 is just past the left edge.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 500, 500, 1)]
    [InlineData(420, 460, 590, 540, 1)]
    [InlineData(500, 500, 700, 500, 0)]
    [InlineData(700, 500, 500, 500, 0)]
    [InlineData(399, 500, 399, 500, 0)]
    public void A_click_needs_press_and_release_inside(float pressX, float pressY, float releaseX, float releaseY, int clicks)
    {
        AddButton(AddCanvas(), "play", 500, 500);

        Drag(pressX, pressY, releaseX, releaseY);

        Assert.Equal(clicks, _clicks.Count);
    }

    [Fact]
    public void The_pressed_state_lasts_from_press_to_release()
    {
        var button = AddButton(AddCanvas(), "play", 500, 500);
        _host.Press(500, 500);
        _host.RunFrames(1);
        Assert.True(button.isPressed);
        _host.Release();
        _host.RunFrames(1);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void The_topmost_button_wins_by_hierarchy_and_by_canvas_order()
    {
        var canvas = AddCanvas();
        AddButton(canvas, "lower", 500, 500);
        // This button spans 450 to 650 and overlaps the lower one, so the tap at 560 hits both and
        // the later sibling must win.
        AddButton(canvas, "upper", 550, 500);
        var top = AddCanvas(sortOrder: 5);
        AddButton(top, "overlay", 800, 500);
        // Created last but sorted lowest, this canvas shows that sort order outweighs creation
        // order where its button covers the same spot as the overlay's.
        var bottom = AddCanvas(sortOrder: -1);
        AddButton(bottom, "under", 800, 500);

        _host.Tap(560, 500);
        _host.Tap(800, 500);

        Assert.Equal(["upper", "overlay"], _clicks);
    }

    public enum Blocker
    {
        InactiveButton,
        DisabledButton,
        NonInteractableButton,
        PanelImage,
        PanelImageNotCatching,
    }

    // An inactive button is not there; a disabled or non-interactable one still shows its image, which catches the pointer.
    [Theory]
    [InlineData(Blocker.InactiveButton, "lower")]
    [InlineData(Blocker.DisabledButton, null)]
    [InlineData(Blocker.NonInteractableButton, null)]
    [InlineData(Blocker.PanelImage, null)]
    [InlineData(Blocker.PanelImageNotCatching, "lower")]
    public void What_lies_on_top_decides_whether_the_button_below_gets_the_click(Blocker blocker, string? clicked)
    {
        var canvas = AddCanvas();
        AddButton(canvas, "lower", 500, 500);
        var upper = AddButton(canvas, "upper", 500, 500);
        switch (blocker)
        {
            case Blocker.InactiveButton: upper.gameObject.SetActive(false); break;
            case Blocker.DisabledButton: upper.enabled = false; break;
            case Blocker.NonInteractableButton: upper.interactable = false; break;
            case Blocker.PanelImage or Blocker.PanelImageNotCatching:
                // Only the button component is destroyed; its object and image stay, leaving a
                // plain panel whose raycastTarget flag decides whether the pointer passes through.
                World.Destroy(upper);
                upper.gameObject.GetComponent<Image>()!.raycastTarget = blocker == Blocker.PanelImage;
                break;
            default:
                throw TableRows.Unknown(blocker.ToString());
        }
        // The change gets one frame to take effect before the tap.
        _host.RunFrames(1);

        _host.Tap(500, 500);

        // A null expectation means that no button at all was clicked, so the lower one must not
        // receive what the upper one blocks.
        Assert.Equal(clicked is null ? [] : [clicked], _clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listener_still_runs()
    {
        var button = AddButton(AddCanvas(), "play", 500, 500);
        // Sits between two working listeners, so "after" in the list proves that the exception did
        // not end the round.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.onClick.AddListener(() => _clicks.Add("after"));

        _host.Tap(500, 500);

        Assert.Equal(["play", "after"], _clicks);
        Assert.Contains(_scope.Log.Entries, e => e.Severity == Severity.Error && e.Line.Contains("listener broke"));
    }

    [Fact]
    public void A_button_deactivated_while_held_gives_no_click()
    {
        var button = AddButton(AddCanvas(), "play", 500, 500);
        _host.Press(500, 500);
        _host.RunFrames(1);
        button.gameObject.SetActive(false);
        _host.RunFrames(1);
        // The object is active again before the release, which lands on the button, so only the
        // deactivation in between can have cancelled the press.
        button.gameObject.SetActive(true);
        _host.Release();
        _host.RunFrames(1);

        Assert.Empty(_clicks);
        Assert.False(button.isPressed);
    }
}
