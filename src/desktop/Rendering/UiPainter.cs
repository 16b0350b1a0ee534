using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop.Rendering;

/// <summary>How a text sits in its rectangle.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// Draws the 2D layer in window pixels (origin top left, the pointer's space): panels, rounded
/// images, aligned text and buttons. Every text drawn is noted in the font atlas so that a glyph
/// it lacks is added before the next frame.
/// </summary>
public sealed class UiPainter(FontAtlas font)
{
    private const float LetterSpacing = 0.5f;

    public void Rect(Rectangle rect, Color color) => Raylib.DrawRectangleRec(rect, color);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void RoundedRect(Rectangle rect, float radius, Color color)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2 * radius / shorter), 8, color);
    }

    public void Circle(Vector2 centre, float radius, Color color) => Raylib.DrawCircleV(centre, radius, color);

    public Vector2 Measure(string text, float size)
    {
        font.Note(text);
        return Raylib.MeasureTextEx(font.Font, text, size, LetterSpacing);
    }

    /// <summary>Text of pixel height <paramref name="size"/> placed in <paramref name="rect"/> by <paramref name="align"/>.</summary>
    public void Text(string text, Rectangle rect, float size, TextAlign align, Color color)
    {
        if (text.Length == 0 || size <= 0) return;
        var extent = Measure(text, size);
        var column = (int)align % 3;
        var row = (int)align / 3;
        var x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - extent.X) / 2, _ => rect.X + rect.Width - extent.X };
        var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - extent.Y) / 2, _ => rect.Y + rect.Height - extent.Y };
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, LetterSpacing, color);
    }

    /// <summary>Text with a soft drop shadow, for titles over the 3D scene.</summary>
    public void ShadowedText(string text, Rectangle rect, float size, TextAlign align, Color color)
    {
        var offset = MathF.Max(1, size / 24);
        Text(text, rect with { X = rect.X + offset, Y = rect.Y + offset }, size, align, new Color(0, 0, 0, 110));
        Text(text, rect, size, align, color);
    }

    /// <summary>
    /// A button: a rounded face over a darker base; pressed, the face sinks onto the base and darkens.
    /// </summary>
    public void Button(Rectangle rect, string label, Color face, Color labelColor, bool pressed, float textSize)
    {
        var depth = MathF.Max(3, rect.Height * 0.08f);
        var radius = rect.Height * 0.3f;
        var baseColor = Shade(face, 0.65f);
        RoundedRect(rect with { Y = rect.Y + depth, Height = rect.Height - depth }, radius, baseColor);
        var top = pressed ? rect with { Y = rect.Y + depth, Height = rect.Height - depth } : rect with { Height = rect.Height - depth };
        RoundedRect(top, radius, pressed ? Shade(face, 0.85f) : face);
        Text(label, top, textSize, TextAlign.Center, labelColor);
    }

    public static Color Shade(Color color, float factor) => new(
        (byte)Math.Clamp(color.R * factor, 0, 255),
        (byte)Math.Clamp(color.G * factor, 0, 255),
        (byte)Math.Clamp(color.B * factor, 0, 255),
        color.A);
}
