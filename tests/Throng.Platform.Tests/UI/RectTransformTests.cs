/*
 * Checks how anchors, pivot, position and size turn into pixel rectangles, and which graphics a
 * canvas collects. Element builds a child with an explicit layout under a canvas or another
 * element, and GetScreenRect is then asked for several screen sizes. Layout values have y growing
 * upward, whereas the expected rectangles are measured from the screen's top left. The rows fit a
 * scale equal to the smaller of width / 1080 and height / 1920.
 */
using System.Numerics;

namespace Throng.Platform.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly ServicesScope _scope = new();
    private readonly World _world = new();

    public void Dispose() => _scope.Dispose();

    private RectTransform Element(GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild("element").AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private GameObject Canvas() => _world.CreateObject("canvas").AddComponent<Canvas>().gameObject;

    /// <summary>
    /// On 1080 × 1920 the right edge is 1080 - 10 = 1070, so x is 870, and y is 1920 - 20 - 100 =
    /// 1800. Halving the screen halves every number. The taller and the wider screen keep scale 1,
    /// and only the distance to the moved edge changes.
    /// </summary>
    public static TheoryData<int, int, ScreenRect> BottomRightCorner => new()
    {
        { 1080, 1920, new ScreenRect(870, 1800, 200, 100) },
        { 540, 960, new ScreenRect(435, 900, 100, 50) },
        { 1080, 2400, new ScreenRect(870, 2280, 200, 100) },
        { 1440, 1920, new ScreenRect(1230, 1800, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(BottomRightCorner))]
    public void A_corner_anchor_stays_in_its_corner_and_scales_to_fit_the_screen(int width, int height, ScreenRect expected)
    {
        var rect = Element(Canvas(), new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 20), new Vector2(200, 100));

        Assert.Equal(expected, rect.GetScreenRect(width, height));
    }

    /// <summary>
    /// The panel starts at (1080 - 400) / 2 = 340 and (1920 - 200) / 2 = 860. The child lies 10
    /// units inside it on each side.
    /// </summary>
    public static TheoryData<int, int, ScreenRect, ScreenRect> InsetInCentredPanel => new()
    {
        { 1080, 1920, new ScreenRect(340, 860, 400, 200), new ScreenRect(350, 870, 380, 180) },
        { 540, 960, new ScreenRect(170, 430, 200, 100), new ScreenRect(175, 435, 190, 90) },
    };

    [Theory]
    [MemberData(nameof(InsetInCentredPanel))]
    public void A_stretched_child_sits_inside_its_parent_rectangle(int width, int height, ScreenRect panelRect, ScreenRect childRect)
    {
        var panel = Element(Canvas(), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        // With anchors at opposite corners, the size is added to the parent's: 400 - 20 = 380 wide
        // and 200 - 20 = 180 high.
        var child = Element(panel.gameObject, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20));

        Assert.Equal(panelRect, panel.GetScreenRect(width, height));
        Assert.Equal(childRect, child.GetScreenRect(width, height));
    }

    [Theory]
    [InlineData(1080, 1920, 390, 50, 300, 80)]
    [InlineData(2160, 3840, 780, 100, 600, 160)]
    public void A_top_anchor_measures_down_from_the_top_edge(int width, int height, float x, float y, float w, float h)
    {
        // The pivot is the top centre, so -50 puts the top edge at y = 50, and x is 540 - 150 =
        // 390. The second row doubles it all.
        var rect = Element(Canvas(), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 80));

        Assert.Equal(new ScreenRect(x, y, w, h), rect.GetScreenRect(width, height));
    }

    [Fact]
    public void Graphics_are_listed_in_hierarchy_order_without_inactive_or_disabled_ones()
    {
        var canvas = Canvas();
        var back = canvas.CreateChild("back").AddComponent<Image>();
        var panel = canvas.CreateChild("panel");
        var label = panel.CreateChild("label").AddComponent<Text>();
        var hidden = panel.CreateChild("hidden").AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        var off = canvas.CreateChild("off").AddComponent<Image>();
        off.enabled = false;
        var front = canvas.CreateChild("front").AddComponent<Image>();
        var graphics = new List<Graphic>();

        // The walk goes depth first: the label inside the panel comes before the panel's later
        // sibling, and the panel, having no graphic, adds no entry.
        canvas.GetComponent<Canvas>()!.CollectGraphics(graphics);

        Assert.Equal([back, label, front], graphics);
    }
}
