using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Desktop.StandIns;

namespace Throng.Desktop.Overlays;

using Color = Raylib_cs.Color;
using ScreenRect = Throng.Platform.ScreenRect;
using World = Throng.Platform.World;

/// <summary>The bridge stand-in's notices as toasts over the lower middle of the window, newest lowest, clear of every button.</summary>
public sealed class NoticeToast(DesktopNotices notices)
{
    /// <param name="banners">The banners on screen, which a toast keeps clear of as it does of the world's buttons.</param>
    public void Draw(UiPainter ui, World world, IEnumerable<ScreenRect> banners, int width, int height)
    {
        var active = notices.Active;
        if (active.Count == 0) return;
        var keepClear = ToastLayout.KeepClear(world, banners);
        var d = AdOverlay.Density(width);
        var size = 18 * d;
        var sizes = active.Select(n => new Vector2(ui.Measure(n.Text, size).X + 36 * d, 40 * d)).ToList();
        var boxes = ToastLayout.Place(sizes, keepClear, width, height, 10 * d);
        for (var i = 0; i < active.Count; i++)
        {
            var box = new Rectangle(boxes[i].X, boxes[i].Y, boxes[i].Width, boxes[i].Height);
            ui.RoundedRect(box, 20 * d, new Color(30, 30, 36, 225));
            ui.Text(active[i].Text, box, size, TextAlign.Center, Color.White);
        }
    }
}
