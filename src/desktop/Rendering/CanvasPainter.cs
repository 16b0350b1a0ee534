/*
 * Walks the world's active canvases and paints their images and texts through the UiPainter; other
 * kinds of graphic are passed over. Rectangles arrive in screen pixels, while font sizes and the
 * corner limit are in canvas units and are multiplied by the canvas's scale. DrawImage and
 * DrawText each work out how deep a button sinks, and the two sums must agree or a label drifts
 * off its button's face.
 */
using Raylib_cs;

namespace Throng.Desktop.Rendering;

using Throng.Platform;
using Color = Raylib_cs.Color;
using Image = Throng.Platform.Image;
using Text = Throng.Platform.Text;

/// <summary>
/// Draws the world's canvases, bottom first, each graphic in hierarchy order: images as plain,
/// rounded or round shapes in their colour, texts wrapped to and aligned in their rectangle, and a button's
/// image sunk and darkened while the pointer holds it.
/// </summary>
public sealed class CanvasPainter(UiPainter ui)
{
    /// <summary>Corners of big cards stay this round (canvas units) instead of growing with the card into a blob.</summary>
    private const float LargestCorner = 90f;

    /// <summary>
    /// Working lists reused by each Draw to spare allocations. This one is emptied for each canvas,
    /// so its content holds only while that canvas is painted.
    /// </summary>
    private readonly List<Graphic> _graphics = [];
    private readonly List<Canvas> _canvases = [];

    public void Draw(World world)
    {
        var width = world.ScreenWidth;
        var height = world.ScreenHeight;
        Canvas.InDrawOrder(world, _canvases);
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            var scale = canvas.ScaleFactor(width, height);
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var graphic in _graphics)
            {
                var rect = graphic.GetScreenRect(width, height);
                var area = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, area, scale);
                        break;
                    case Text text:
                        DrawText(text, area, scale);
                        break;
                }
            }
        }
    }

    private void DrawImage(Image image, Rectangle area, float scale)
    {
        var color = ToColor(image.color);
        var button = image.GetComponent<Button>();
        if (button is not null)
        {
            // The height of the button's visible lower edge: 8 pixels for a button 100 high, and
            // never under 3, so small buttons keep one too.
            var depth = MathF.Max(3, area.Height * 0.08f);
            var baseColor = UiPainter.Shade(color, 0.65f);
            var radius = image.sprite == Image.RoundedSprite ? area.Height * 0.3f : 0;
            ui.RoundedRect(area with { Y = area.Y + depth, Height = area.Height - depth }, radius, baseColor);
            // The face is shorter than the area by the depth. At a height of 100 it covers 0 to 92
            // when up and 8 to 100 when pressed, where it hides the base completely.
            var face = button.isPressed ? area with { Y = area.Y + depth, Height = area.Height - depth } : area with { Height = area.Height - depth };
            if (!button.interactable) color = UiPainter.Shade(color, 0.6f);
            ui.RoundedRect(face, radius, button.isPressed ? UiPainter.Shade(color, 0.85f) : color);
            return;
        }
        switch (image.sprite)
        {
            case Image.CircleSprite:
                ui.Circle(new System.Numerics.Vector2(area.X + area.Width / 2, area.Y + area.Height / 2), MathF.Min(area.Width, area.Height) / 2, color);
                break;
            case Image.RoundedSprite:
                // The radius is 0.3 of the shorter side up to the limit: at scale 1 a 200 × 400
                // card gets 60, while 600 × 800 would give 180 and gets 90.
                ui.RoundedRect(area, MathF.Min(MathF.Min(area.Width, area.Height) * 0.3f, LargestCorner * scale), color);
                break;
            // No sprite, or one not named above, gives a plain rectangle.
            default:
                ui.Rect(area, color);
                break;
        }
    }

    private void DrawText(Text text, Rectangle area, float scale)
    {
        // A label on a button sits on the button's face, which sinks while pressed.
        if (text.GetComponentInParent<Button>() is { } button && button.GetComponent<Image>() is not null)
        {
            // Uses the button's height, not the label's, to match DrawImage. Half the depth is
            // enough because the face's centre lies that far from the area's: with a height of
            // 100, 4 pixels up, or 4 down when pressed.
            var depth = MathF.Max(3, button.GetScreenRect().Height * 0.08f);
            area = button.isPressed ? area with { Y = area.Y + depth / 2 } : area with { Y = area.Y - depth / 2 };
        }
        var size = text.fontSize * scale;
        var align = AlignOf(text.alignment);
        var color = ToColor(text.color);
        // Measured at the scaled size used for drawing, so the breaks fit the area in pixels.
        var lines = TextWrap.Lines(text.text, area.Width, line => ui.Measure(line, size).X);
        var lineHeight = size * 1.15f;
        var block = area with { Height = lineHeight };
        // The top of the whole block of lines. Centred text taller than its area gets a negative
        // offset and spills over equally above and below.
        var top = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => area.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => area.Y + area.Height - lines.Count * lineHeight,
            _ => area.Y + (area.Height - lines.Count * lineHeight) / 2,
        };
        // The block is already placed vertically, so each row keeps only its left, centre or right
        // part. This relies on TextAlign being numbered in threes with the middle row at 3 to 5: a
        // value of 8 becomes 5.
        var rowAlign = (TextAlign)((int)align % 3 + 3);
        for (var i = 0; i < lines.Count; i++)
        {
            var row = block with { Y = top + i * lineHeight };
            // Bold is a second copy drawn slightly to the right: 2 pixels at size 60, at least 1.
            if (text.bold) ui.Text(lines[i], row with { X = row.X + MathF.Max(1, size / 30) }, size, rowAlign, color);
            ui.Text(lines[i], row, size, rowAlign, color);
        }
    }

    public static TextAlign AlignOf(TextAlignment alignment) => alignment switch
    {
        TextAlignment.UpperLeft => TextAlign.TopLeft,
        TextAlignment.UpperCenter => TextAlign.Top,
        TextAlignment.UpperRight => TextAlign.TopRight,
        TextAlignment.MiddleLeft => TextAlign.Left,
        TextAlignment.MiddleRight => TextAlign.Right,
        TextAlignment.LowerLeft => TextAlign.BottomLeft,
        TextAlignment.LowerCenter => TextAlign.Bottom,
        TextAlignment.LowerRight => TextAlign.BottomRight,
        _ => TextAlign.Center,
    };

    /// <summary>
    /// Adding 0.5 before the cast, which cuts off decimals, rounds to the nearest step: 0.5 becomes
    /// 128. The clamp keeps channels outside 0 to 1 within a byte.
    /// </summary>
    public static Color ToColor(Throng.Platform.Color c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}
