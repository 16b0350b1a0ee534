using System.Numerics;

namespace Throng.Platform;

/// <summary>Input set by code rather than a device: the primary pointer and the keys, held or for one frame.</summary>
public sealed class InjectedInput : IFrameInput
{
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysForOneFrame = [];
    private Key[] _keyBuffer = new Key[8];
    private Vector2 _pointer;
    private bool _pointerHeld;

    /// <summary>Moves the primary pointer to (x, y) and holds it down from the next frame on.</summary>
    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _pointerHeld = true;
    }

    /// <summary>Moves the primary pointer, held or not.</summary>
    public void MovePointer(float x, float y) => _pointer = new Vector2(x, y);

    public void Release() => _pointerHeld = false;

    /// <summary>Holds the key down for the next frame only.</summary>
    public void PressKey(Key key) => _keysForOneFrame.Add(key);

    public void HoldKey(Key key, bool held)
    {
        if (held) _keysHeld.Add(key);
        else _keysHeld.Remove(key);
    }

    public void Feed(InputState input)
    {
        input.BeginFrame(_pointer, _pointerHeld, CollectKeys());
        _keysForOneFrame.Clear();
    }

    private ReadOnlySpan<Key> CollectKeys()
    {
        var count = _keysHeld.Count + _keysForOneFrame.Count;
        if (_keyBuffer.Length < count) _keyBuffer = new Key[count];
        var n = 0;
        foreach (var key in _keysHeld) _keyBuffer[n++] = key;
        foreach (var key in _keysForOneFrame) _keyBuffer[n++] = key;
        return _keyBuffer.AsSpan(0, n);
    }
}
