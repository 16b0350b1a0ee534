namespace Throng.Platform;

/// <summary>Keys the game reads. Escape doubles as the phone's back key.</summary>
public enum Key
{
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    R,
    P,
}
