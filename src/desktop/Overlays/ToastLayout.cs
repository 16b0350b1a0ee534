using System.Numerics;

namespace Throng.Desktop.Overlays;

using Throng.Platform;

/// <summary>
/// Where the toasts go: the newest lowest, its bottom at two thirds of the window, the older ones
/// stacked above it, each moved to the nearest place that covers no button. A toast belongs to no
/// button, so it must never hide one the player may want to press while it is up.
/// </summary>
public static class ToastLayout
{
    public const float PreferredBottom = 0.66f;
    private const float Step = 2f;

    /// <summary>The buttons the player can press now, and the banners, which take a press too.</summary>
    public static List<ScreenRect> KeepClear(World world, IEnumerable<ScreenRect> banners)
    {
        var areas = world.FindAll<Button>().Where(b => b.isActiveAndEnabled && b.interactable).Select(b => b.GetScreenRect()).ToList();
        areas.AddRange(banners);
        return areas;
    }

    /// <summary>
    /// One box for each toast of <paramref name="sizes"/> (oldest first), in the same order. When no
    /// place on screen is clear, a toast keeps its stacked place.
    /// </summary>
    public static ScreenRect[] Place(IReadOnlyList<Vector2> sizes, IReadOnlyList<ScreenRect> keepClear, int width, int height, float gap)
    {
        var placed = new ScreenRect[sizes.Count];
        var taken = new List<ScreenRect>(keepClear);
        var bottom = height * PreferredBottom;
        for (var i = sizes.Count - 1; i >= 0; i--)
        {
            var size = sizes[i];
            var box = NearestClear(new ScreenRect((width - size.X) / 2, bottom - size.Y, size.X, size.Y), taken, height);
            placed[i] = box;
            taken.Add(box);
            bottom = box.Y - gap;
        }
        return placed;
    }

    /// <summary>The box moved up or down by the least distance that makes it overlap nothing taken and stay on screen.</summary>
    private static ScreenRect NearestClear(ScreenRect box, List<ScreenRect> taken, int height)
    {
        for (var offset = 0f; offset <= height; offset += Step)
        {
            foreach (var y in new[] { box.Y + offset, box.Y - offset })
            {
                var moved = box with { Y = y };
                if (y >= 0 && moved.Bottom <= height && !taken.Any(t => t.Overlaps(moved))) return moved;
            }
        }
        return box;
    }

}
