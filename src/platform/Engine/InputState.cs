using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// The primary pointer and the keys for the current frame. The host feeds the held state before
/// each frame; the edges (down, up, pressed) are derived from the previous frame.
/// </summary>
public sealed class InputState
{
    private ulong _keysHeld;
    private ulong _keysPressed;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool GetKey(Key key) => (_keysHeld & Bit(key)) != 0;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (_keysPressed & Bit(key)) != 0;

    public void BeginFrame(Vector2 pointerPosition, bool pointerHeld, ReadOnlySpan<Key> keysHeld)
    {
        PointerDown = pointerHeld && !PointerHeld;
        PointerUp = !pointerHeld && PointerHeld;
        PointerHeld = pointerHeld;
        PointerPosition = pointerPosition;
        ulong held = 0;
        foreach (var key in keysHeld) held |= Bit(key);
        _keysPressed = held & ~_keysHeld;
        _keysHeld = held;
    }

    private static ulong Bit(Key key) => 1UL << (int)key;
}
