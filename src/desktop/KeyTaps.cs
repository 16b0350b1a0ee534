using Raylib_cs;

namespace Throng.Desktop;

/// <summary>
/// The window's keys for this frame, counting a key tapped within one frame: such a key is down and up
/// again before the frame reads it, but the window's key queue still holds its press, so it counts as
/// down and as pressed for this frame and as let go in the next. The frame's input collects the queue
/// before anything reads the keys.
/// </summary>
public sealed class KeyTaps
{
    private readonly HashSet<KeyboardKey> _tapped = [];

    public void Collect()
    {
        _tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            _tapped.Add((KeyboardKey)key);
    }

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key) || _tapped.Contains(key);

    public bool WentDown(KeyboardKey key) => Raylib.IsKeyPressed(key) || _tapped.Contains(key);
}
