using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// The layout of a UI element inside its parent's rectangle, in canvas units with y up: anchors
/// (fractions of the parent), a pivot (a fraction of this rectangle), the pivot's offset from the
/// anchors and the size beyond the anchors' span. Resolves to screen pixels, origin top left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>A new child of <paramref name="parent"/> placed <paramref name="position"/> from its anchors, <paramref name="size"/> in size.</summary>
    public static RectTransform Create(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<RectTransform>();
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>Anchors on the parent's corners and no size offset: fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle on the world's current screen.</summary>
    public ScreenRect GetScreenRect() => GetScreenRect(gameObject.world.ScreenWidth, gameObject.world.ScreenHeight);

    public ScreenRect GetScreenRect(int screenWidth, int screenHeight) => ToScreen(gameObject, LayoutRect(screenWidth, screenHeight), screenWidth, screenHeight);

    /// <summary>Where an element without its own layout sits: its parent's rectangle, or the whole screen.</summary>
    internal static ScreenRect ScreenRectOf(GameObject o, int screenWidth, int screenHeight) =>
        ToScreen(o, OwnOrParentRect(o, screenWidth, screenHeight), screenWidth, screenHeight);

    private CanvasRect LayoutRect(int screenWidth, int screenHeight)
    {
        if (gameObject.GetComponent<Canvas>() is not null) return CanvasArea(gameObject, screenWidth, screenHeight);
        var parentRect = transform.parent is { } p ? OwnOrParentRect(p.gameObject, screenWidth, screenHeight) : CanvasArea(gameObject, screenWidth, screenHeight);
        var anchorLow = parentRect.Min + parentRect.Size * anchorMin;
        var anchorHigh = parentRect.Min + parentRect.Size * anchorMax;
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * pivot + anchoredPosition;
        return new CanvasRect(pivotPoint - size * pivot, size);
    }

    private static CanvasRect OwnOrParentRect(GameObject o, int screenWidth, int screenHeight)
    {
        if (o.GetComponent<RectTransform>() is { } rect) return rect.LayoutRect(screenWidth, screenHeight);
        if (o.GetComponent<Canvas>() is not null || o.transform.parent is null) return CanvasArea(o, screenWidth, screenHeight);
        return OwnOrParentRect(o.transform.parent.gameObject, screenWidth, screenHeight);
    }

    private static CanvasRect CanvasArea(GameObject o, int screenWidth, int screenHeight)
    {
        var scale = ScaleOf(o, screenWidth, screenHeight);
        return new CanvasRect(Vector2.Zero, new Vector2(screenWidth, screenHeight) / scale);
    }

    private static float ScaleOf(GameObject o, int screenWidth, int screenHeight)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        var reference = canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution;
        return Canvas.FitScale(reference, screenWidth, screenHeight);
    }

    private static ScreenRect ToScreen(GameObject o, CanvasRect rect, int screenWidth, int screenHeight)
    {
        var scale = ScaleOf(o, screenWidth, screenHeight);
        var top = screenHeight / scale - (rect.Min.Y + rect.Size.Y);
        return new ScreenRect(rect.Min.X * scale, top * scale, rect.Size.X * scale, rect.Size.Y * scale);
    }

    private readonly record struct CanvasRect(Vector2 Min, Vector2 Size);
}
