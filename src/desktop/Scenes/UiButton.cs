using Raylib_cs;

namespace Throng.Desktop.Scenes;

/// <summary>A button's hit area: a click is a press and a release both inside it.</summary>
public struct UiButton
{
    public Rectangle Rect;
    private bool _armed;

    public readonly bool Pressed => _armed;

    /// <summary>The face the label sits on when the button is up (the base shows below it).</summary>
    public readonly Rectangle Face => Rect with { Height = Rect.Height - MathF.Max(3, Rect.Height * 0.08f) };

    public bool Clicked(in PointerFrame pointer)
    {
        var inside = Raylib.CheckCollisionPointRec(pointer.Position, Rect);
        if (pointer.Down) _armed = inside;
        if (pointer.Held && !inside) _armed = false;
        if (!pointer.Released) return false;
        var clicked = _armed && inside;
        _armed = false;
        return clicked;
    }
}
