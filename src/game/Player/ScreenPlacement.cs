using System.Numerics;
using Throng.Platform;

namespace Throng.Game;

/// <summary>
/// A UI rectangle's pivot in screen pixels (origin top left, the pointer's space), read and moved
/// whatever its anchors are.
/// </summary>
public static class ScreenPlacement
{
    public static Vector2 Get(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        return new Vector2(r.X + r.Width * rect.pivot.X, r.Y + r.Height * (1f - rect.pivot.Y));
    }

    public static void Set(RectTransform rect, Vector2 screenPosition)
    {
        var world = rect.gameObject.world;
        var scale = rect.GetComponentInParent<Canvas>()?.ScaleFactor(world.ScreenWidth, world.ScreenHeight) ?? 1f;
        var delta = (screenPosition - Get(rect)) / scale;
        // Canvas units grow upwards, screen pixels downwards.
        rect.anchoredPosition += new Vector2(delta.X, -delta.Y);
    }

    public static float Width(RectTransform rect) => rect.GetScreenRect().Width;
}
