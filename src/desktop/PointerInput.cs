using System.Numerics;
using Raylib_cs;

namespace Throng.Desktop;

using Throng.Platform;

/// <summary>
/// Feeds the window's input into a world before each frame: the left mouse button or the first
/// touch as the primary pointer (a touch wins over the mouse), and the keys the game reads (a key
/// tapped within one frame included). When the overlay takes the pointer, the world sees it
/// released, so a press on an ad never reaches the game beneath; the areas the overlay covers reach
/// the world too, so the game keeps clear of them. While the overlay takes the keys (a full-screen ad),
/// the world sees none, so the back key never leaves the game from under an ad.
/// </summary>
public sealed class PointerInput(KeyTaps keys, Func<Vector2, bool, bool> overlay, Func<IEnumerable<ScreenRect>> covered, Func<bool> takesKeys) : IFrameInput
{
    private static readonly (KeyboardKey Raylib, Key Game)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P),
    ];

    private readonly Key[] _held = new Key[Keys.Length];
    private Vector2 _lastPosition;

    public void Feed(InputState input)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // A touch that ended has no position any more; the release happens where it was last seen.
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (!held && input.PointerHeld && touching) position = _lastPosition;
        _lastPosition = position;
        if (overlay(position, held)) held = false;
        keys.Collect();
        var count = 0;
        if (!takesKeys())
            foreach (var (raylib, game) in Keys)
                if (keys.IsDown(raylib)) _held[count++] = game;
        input.BeginFrame(position, held, _held.AsSpan(0, count));
        input.SetCoveredAreas(covered());
    }
}
