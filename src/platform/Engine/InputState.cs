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
    private ulong _keysReleased;
    private readonly List<ScreenRect> _covered = [];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>
    /// The back key (Escape) was let go this frame. Screens that leave for the menu act on the release,
    /// so the menu, which quits while the key is held, never sees the press that brought it up.
    /// </summary>
    public bool BackReleased => GetKeyUp(Key.Escape);

    /// <summary>
    /// Screen areas the host draws over the game (banners): the pointer there belongs to the host and
    /// nothing of the game should lie under them.
    /// </summary>
    public IReadOnlyList<ScreenRect> CoveredAreas => _covered;

    public bool GetKey(Key key) => (_keysHeld & Bit(key)) != 0;

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => (_keysPressed & Bit(key)) != 0;

    /// <summary>The key was let go this frame.</summary>
    public bool GetKeyUp(Key key) => (_keysReleased & Bit(key)) != 0;

    public bool IsCovered(Vector2 point)
    {
        foreach (var area in _covered)
            if (area.Contains(point)) return true;
        return false;
    }

    /// <summary>Replaces the covered areas; the host calls it before each frame.</summary>
    public void SetCoveredAreas(IEnumerable<ScreenRect> areas)
    {
        _covered.Clear();
        _covered.AddRange(areas);
    }

    public void BeginFrame(Vector2 pointerPosition, bool pointerHeld, ReadOnlySpan<Key> keysHeld)
    {
        PointerDown = pointerHeld && !PointerHeld;
        PointerUp = !pointerHeld && PointerHeld;
        PointerHeld = pointerHeld;
        PointerPosition = pointerPosition;
        ulong held = 0;
        foreach (var key in keysHeld) held |= Bit(key);
        _keysPressed = held & ~_keysHeld;
        _keysReleased = _keysHeld & ~held;
        _keysHeld = held;
    }

    private static ulong Bit(Key key) => 1UL << (int)key;
}
