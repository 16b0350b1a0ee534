namespace Throng.Platform;

/// <summary>
/// Runs a world without a window on the stepped clock, with injected input. Every frame moves a
/// manual wall clock by the step, so wall time and game time agree: the one the host is handed, or
/// else the platform's clock of the flow that runs the frame when that is a <see cref="ManualClock"/>
/// (tests, the fast headless run). A host made before its test installed its services therefore
/// still moves theirs.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    private readonly FrameDriver _driver;

    // Made once, so that running frames allocates nothing: a benchmark's steady frame counts every byte.
    private readonly Func<bool> _countDown;
    private int _framesLeft;

    public HeadlessHost(World? world = null, float step = DefaultStep, ManualClock? wall = null)
    {
        var clock = new SteppedClock(step, () => wall ?? Platform.Clock as ManualClock);
        _driver = new FrameDriver(world ?? new World(), clock, Input);
        Step = step;
        _countDown = () => _framesLeft-- > 0;
    }

    public World World => _driver.World;
    public float Step { get; }
    public InjectedInput Input { get; } = new();

    /// <summary>Adds a system advanced before every frame, such as simulated ad networks.</summary>
    public HeadlessHost With(IFrameSystem system)
    {
        _driver.With(system);
        return this;
    }

    /// <summary>Moves the primary pointer to (x, y) and holds it down from the next frame on.</summary>
    public void Press(float x, float y) => Input.Press(x, y);

    /// <summary>Moves the primary pointer, held or not.</summary>
    public void MovePointer(float x, float y) => Input.MovePointer(x, y);

    public void Release() => Input.Release();

    /// <summary>Presses at (x, y) for one frame and releases there in the next.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        RunFrames(1);
        Release();
        RunFrames(1);
    }

    /// <summary>Holds the key down for the next frame only.</summary>
    public void PressKey(Key key) => Input.PressKey(key);

    public void HoldKey(Key key, bool held) => Input.HoldKey(key, held);

    public void RunFrames(int frames)
    {
        _framesLeft = frames;
        _driver.RunWhile(_countDown);
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/>.</summary>
    public void RunSeconds(float seconds) => RunFrames(FramesFor(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each) or the time limit passes.</summary>
    public bool RunUntil(Func<bool> condition, float limitSeconds)
    {
        var left = FramesFor(limitSeconds);
        _driver.RunWhile(() => !condition() && left-- > 0);
        return condition();
    }

    private int FramesFor(float seconds) => Math.Max(0, (int)Math.Ceiling(seconds / Step - 1e-4));
}
