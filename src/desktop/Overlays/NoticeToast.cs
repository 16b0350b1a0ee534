using Raylib_cs;
using Throng.Desktop.Rendering;
using Throng.Desktop.StandIns;

namespace Throng.Desktop.Overlays;

using Color = Raylib_cs.Color;

/// <summary>The bridge stand-in's notices as toasts over the lower middle of the window, newest lowest.</summary>
public sealed class NoticeToast(DesktopNotices notices)
{
    public void Draw(UiPainter ui, int width, int height)
    {
        var active = notices.Active;
        var d = AdOverlay.Density(width);
        var y = height * 0.66f;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var text = active[i].Text;
            var size = 18 * d;
            var extent = ui.Measure(text, size);
            var box = new Rectangle((width - extent.X) / 2 - 18 * d, y - 40 * d, extent.X + 36 * d, 40 * d);
            ui.RoundedRect(box, 20 * d, new Color(30, 30, 36, 225));
            ui.Text(text, box, size, TextAlign.Center, Color.White);
            y -= 50 * d;
        }
    }
}
