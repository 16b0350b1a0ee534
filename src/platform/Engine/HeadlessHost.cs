using System.Numerics;

namespace Throng.Platform;

/// <summary>
/// Runs a world without a window on a fixed step per frame, with injected input. When the
/// platform clock is a <see cref="ManualClock"/> it advances with every frame.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysForOneFrame = [];
    private Key[] _keyBuffer = new Key[8];
    private Vector2 _pointer;
    private bool _pointerHeld;

    public HeadlessHost(World? world = null, float step = DefaultStep)
    {
        if (step <= 0f) throw new ArgumentOutOfRangeException(nameof(step), "The frame step must be positive.");
        World = world ?? new World();
        Step = step;
    }

    public World World { get; }
    public float Step { get; }

    /// <summary>Moves the primary pointer to (x, y) and holds it down from the next frame on.</summary>
    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _pointerHeld = true;
    }

    /// <summary>Moves the primary pointer, held or not.</summary>
    public void MovePointer(float x, float y) => _pointer = new Vector2(x, y);

    public void Release() => _pointerHeld = false;

    /// <summary>Presses at (x, y) for one frame and releases there in the next.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        RunFrames(1);
        Release();
        RunFrames(1);
    }

    /// <summary>Holds the key down for the next frame only.</summary>
    public void PressKey(Key key) => _keysForOneFrame.Add(key);

    public void HoldKey(Key key, bool held)
    {
        if (held) _keysHeld.Add(key);
        else _keysHeld.Remove(key);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each) or the time limit passes.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds)
    {
        var limit = FramesFor(limitSeconds);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    private int FramesFor(float seconds) => Math.Max(0, (int)Math.Ceiling(seconds / Step - 1e-4));

    private void RunFrame()
    {
        World.Input.BeginFrame(_pointer, _pointerHeld, CollectKeys());
        _keysForOneFrame.Clear();
        if (Platform.Clock is ManualClock clock) clock.AdvanceSeconds(Step);
        World.Frame(Step);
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
