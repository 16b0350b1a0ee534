using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop;

/// <summary>The primary pointer and the back key of one frame, read from the window.</summary>
public readonly record struct PointerFrame(bool Down, bool Held, bool Released, Vector2 Position, bool BackPressed);

/// <summary>
/// Reads the left mouse button or the first touch as the primary pointer; a touch, when present,
/// wins over the mouse. Escape is the back key.
/// </summary>
public sealed class PointerInput
{
    private bool _wasHeld;
    private Vector2 _lastPosition;

    public PointerFrame Poll()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (!held && _wasHeld) position = _lastPosition;
        var frame = Next(_wasHeld, held, position, Raylib.IsKeyPressed(KeyboardKey.Escape));
        _wasHeld = held;
        _lastPosition = position;
        return frame;
    }

    /// <summary>The edges of the pointer from last frame's state to this one's.</summary>
    public static PointerFrame Next(bool wasHeld, bool held, Vector2 position, bool back) =>
        new(held && !wasHeld, held, !held && wasHeld, position, back);
}
